namespace Quillon.Services.Tournaments;

/// <summary>
/// One match of a phase: its round, group and number (its place in a bracket column), its state, its users by
/// team, its games, its deadline (the round's start plus its maximum length) and, once over, the winning team.
/// </summary>
public sealed record TournamentMatch
{
    public long Id { get; init; }

    public long TournamentId { get; init; }

    public int PhaseId { get; init; }

    public int RoundId { get; init; }

    public int GroupId { get; init; }

    /// <summary>The match's number in its round, from 1.</summary>
    public int Number { get; init; }

    /// <summary>0 winner bracket (and every other format), 1 loser bracket, 2 grand final.</summary>
    public int BracketSide { get; init; }

    public MatchState State { get; init; }

    public IReadOnlyList<TournamentMatchUser> Users { get; init; } = [];

    public int MaxGameCount { get; init; }

    /// <summary>The games already played.</summary>
    public int GameCount { get; init; }

    public DateTime DeadlineUtc { get; init; }

    /// <summary>Names the match's rooms ("{secret}_{games played}"); the rooms admit only the match's players, so it is no key.</summary>
    public string Secret { get; init; } = "";

    /// <summary>The winning team once the match is over; 0 before or when nobody won.</summary>
    public byte WinnerTeamId { get; init; }
}
