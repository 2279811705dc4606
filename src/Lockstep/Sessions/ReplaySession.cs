using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Sessions;

/// <summary>Plays recorded inputs back; every tick is verified. It stops at the provider's last tick.</summary>
public sealed class ReplaySession : SessionBase
{
    private readonly IInputProvider _inputs;

    public ReplaySession(SessionStartParameters parameters) : base(parameters)
    {
        _inputs = parameters.ReplayInputProvider
            ?? throw new ArgumentException("ReplaySession: no replay input provider was given", nameof(parameters));
        if (_inputs.PlayerCount != PlayerCount)
            throw new ArgumentException($"ReplaySession: the recording has {_inputs.PlayerCount} players, the session {PlayerCount}", nameof(parameters));
    }

    /// <summary>True once every recorded tick has been played.</summary>
    public bool IsFinished => Verified.Number >= _inputs.LastTick;

    protected override void Advance(int ticks, int verifiedLimit)
    {
        for (var i = 0; i < ticks; i++)
        {
            if (!_inputs.TryGetInput(Verified.Number + 1, ScratchInput)) return;
            SimulateVerified(ScratchInput);
        }
    }
}
