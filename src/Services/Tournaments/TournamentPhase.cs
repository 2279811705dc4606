namespace Quillon.Services.Tournaments;

/// <summary>
/// One phase of a tournament: its format, how many teams it takes (per group when it has groups), the teams per
/// match, the losses that put a team out (arena), its rounds, and the bracket's slots for an elimination phase.
/// </summary>
public sealed record TournamentPhase
{
    public int Id { get; init; }

    public PhaseFormat Format { get; init; }

    public DateTime StartUtc { get; init; }

    /// <summary>Teams this phase takes from the one before (all of them for the first); per group when it has groups.</summary>
    public int MaxTeams { get; init; }

    public int MaxTeamsPerMatch { get; init; } = 2;

    public int MinTeamsPerMatch { get; init; } = 2;

    /// <summary>Losses that put a team out of an arena phase; 0 is none.</summary>
    public int MaxLosses { get; init; }

    public int GroupCount { get; init; }

    /// <summary>The loser bracket is never seeded here: its entrants come down from the winner bracket.</summary>
    public bool LoserBracketSeeded { get; init; }

    /// <summary>Slots of an elimination bracket (a power of two), 0 for other formats or before the start.</summary>
    public int BracketSize { get; init; }

    public IReadOnlyList<TournamentRound> Rounds { get; init; } = [];

    public TournamentRound? FindRound(int roundId) => Rounds.FirstOrDefault(round => round.Id == roundId);
}
