using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Services.Tournaments;

/// <summary>What the game works out from loaded records alone, the same on every client and the service.</summary>
public static class TournamentRules
{
    /// <summary>How long before sign-up opens, and before the start, the hub says it is about to.</summary>
    public static readonly TimeSpan HubLead = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The house alphabet of party codes, with no look-alike letters or digits (no i, o, q, 0 or 1); codes are shown
    /// and compared in upper case.
    /// </summary>
    public const string PartyCodeAlphabet = "abcdefghjklmnprstuvwxyz23456789";

    /// <summary>A tournament party's code; the menus' party codes are shorter, so the two never meet.</summary>
    public const int PartyCodeLength = 6;

    /// <summary>The start's short pause before the first matches are due.</summary>
    public static readonly TimeSpan Starting = TimeSpan.FromSeconds(15);

    /// <summary>A winner-bracket match of a double elimination phase.</summary>
    public static bool IsWinnerBracket(TournamentRecord tournament, TournamentMatch match) =>
        tournament.FindPhase(match.PhaseId) is { Format: PhaseFormat.DoubleElimination } && match.BracketSide == (int)BracketSide.Winner;

    /// <summary>A loser-bracket match whose round merges pairs of its matches into one of the next round.</summary>
    public static bool IsLoserBracketMerging(TournamentRecord tournament, TournamentMatch match) =>
        tournament.FindPhase(match.PhaseId) is { Format: PhaseFormat.DoubleElimination, BracketSize: >= 4 } phase
        && DoubleElimination.Find(phase.BracketSize, match.RoundId, match.Number) is { } cell
        && DoubleElimination.IsLoserBracketMerging(phase.BracketSize, cell);

    /// <summary>
    /// When the next game must be finished: the match deadline less a minimum game length for every game still to
    /// come after it, so it moves one for one with the deadline.
    /// </summary>
    public static DateTime NextGameFinishDeadline(TournamentMatch match, TournamentRound round)
    {
        var gamesLeft = Math.Max(1, match.MaxGameCount - match.GameCount);
        return match.DeadlineUtc - TimeSpan.FromMinutes((gamesLeft - 1) * (long)round.MinGameLengthMinutes);
    }

    /// <summary>When a match must start at the latest: its round's start plus the start allowance.</summary>
    public static DateTime StartDeadline(TournamentRound round, TimeSpan startAllowance) => round.StartUtc + startAllowance;
}
