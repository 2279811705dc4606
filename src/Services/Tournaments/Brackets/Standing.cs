namespace Quillon.Services.Tournaments.Brackets;

/// <summary>One entry's running totals in a phase (or a group of it).</summary>
public sealed class Standing(int entry, int seed)
{
    public int Entry { get; } = entry;

    /// <summary>The entry's seed in the phase, from 1: the tie-break of last resort.</summary>
    public int Seed { get; } = seed;

    public int Points { get; set; }

    public int MatchWins { get; set; }

    public int MatchLosses { get; set; }

    public int MatchDraws { get; set; }

    public int GameWins { get; set; }

    public int GameLosses { get; set; }

    /// <summary>The first summed statistic: points scored over every game.</summary>
    public int Scored { get; set; }

    public int RoundsPlayed { get; set; }

    /// <summary>Order of a table: more points, then more scored, then the better seed.</summary>
    public static IReadOnlyList<Standing> Ranked(IEnumerable<Standing> standings) =>
        [.. standings.OrderByDescending(s => s.Points).ThenByDescending(s => s.Scored).ThenBy(s => s.Seed)];

    /// <summary>Adds one round-robin match won by the team with more points: 3 points a win, 1 a draw.</summary>
    public static void RecordRoundRobin(Standing one, Standing two, int onePoints, int twoPoints) =>
        RecordRoundRobin(one, two, onePoints, twoPoints, onePoints == twoPoints ? 0 : onePoints > twoPoints ? 1 : 2);

    /// <summary>Adds one round-robin match with its winner decided (1 or 2; 0 a draw) and the points each scored.</summary>
    public static void RecordRoundRobin(Standing one, Standing two, int onePoints, int twoPoints, int winner)
    {
        one.RoundsPlayed++;
        two.RoundsPlayed++;
        one.Scored += onePoints;
        two.Scored += twoPoints;
        if (winner is not (1 or 2))
        {
            one.MatchDraws++;
            two.MatchDraws++;
            one.Points += RoundRobin.PointsForDraw;
            two.Points += RoundRobin.PointsForDraw;
            return;
        }

        var (won, lost) = winner == 1 ? (one, two) : (two, one);
        won.MatchWins++;
        won.Points += RoundRobin.PointsForWin;
        lost.MatchLosses++;
    }
}
