using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The operator's calls (only when the world was opened with the operator, for tests and development runs): make a
/// tournament, move a manual clock and settle, report a match's result in place of the players, cancel, and make the
/// next calls fail with a chosen code.
/// </summary>
public sealed class TournamentOperator
{
    private readonly TournamentWorld _world;

    internal TournamentOperator(TournamentWorld world)
    {
        _world = world;
    }

    /// <summary>Makes the tournament, or answers the one of the same key made before.</summary>
    public ServiceOutcome<long> CreateTournament(TournamentDefinition definition) => _world.CreateTournament(definition);

    public ServiceOutcome<TournamentMatch> ReportResult(long matchId, params int[] points) => _world.ReportResult(matchId, points);

    public void Cancel(long tournamentId) => _world.CancelTournament(tournamentId);

    /// <summary>Takes a user out of a tournament for good (his hub says so).</summary>
    public ServiceOutcome<bool> RemoveUser(long tournamentId, long userId) => _world.RemoveUser(tournamentId, userId);

    /// <summary>Signs a whole team of users up at once, in their order, as a party's sign-up would (while sign-up is open).</summary>
    public ServiceOutcome<bool> SignUpTeam(long tournamentId, params long[] userIds) => _world.EnterTeam(tournamentId, userIds);

    public void FailNextCalls(int code, int count = 1) => _world.InjectErrors(code, count);

    /// <summary>Moves the world's manual clock on and settles what that made due; false when the world runs on another clock.</summary>
    public bool Advance(TimeSpan by)
    {
        if (_world.Clock is not ManualServiceClock manual)
        {
            return false;
        }

        manual.Advance(by);
        _world.Upkeep();
        return true;
    }
}
