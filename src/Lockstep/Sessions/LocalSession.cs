namespace Quillon.Lockstep.Sessions;

/// <summary>
/// Practice, tutorial and bot matches: this client drives every present player, so each tick is
/// verified the moment it is polled.
/// </summary>
public sealed class LocalSession : SessionBase
{
    public LocalSession(SessionStartParameters parameters) : base(parameters)
    {
    }

    protected override void Advance(int ticks, int verifiedLimit)
    {
        for (var i = 0; i < ticks; i++)
        {
            PollLocalInputs(Verified.Number + 1, ScratchInput, markOthersAbsent: true);
            SimulateVerified(ScratchInput);
        }
    }
}
