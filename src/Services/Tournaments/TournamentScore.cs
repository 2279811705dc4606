namespace Quillon.Services.Tournaments;

/// <summary>One team's standing in a phase (or its group): position from 1, seed, points and counts, and its users.</summary>
public sealed record TournamentScore
{
    public int Position { get; init; }

    public int Seed { get; init; }

    public int GroupId { get; init; }

    public int TotalPoints { get; init; }

    public int MatchWins { get; init; }

    public int MatchLosses { get; init; }

    public int GameWins { get; init; }

    public int GameLosses { get; init; }

    /// <summary>The first summed statistic: points scored over all games.</summary>
    public int FirstSummedStat { get; init; }

    public int RoundsPlayed { get; init; }

    /// <summary>Still in the running (an elimination or arena phase puts a team out).</summary>
    public bool IsActive { get; init; } = true;

    public IReadOnlyList<TournamentParticipant> Users { get; init; } = [];
}
