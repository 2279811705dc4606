namespace Quillon.Services.Tournaments.Brackets;

/// <summary>
/// Round-robin groups: entries dealt into groups in a snake (1 to G, then G back to 1, …) so each group gets a fair
/// share of the seeds, and each group's schedule by the circle method: every pair meets once, n − 1 rounds for an
/// even group and n for an odd one (each entry sits one round out). A win gives 3 points, a draw 1.
/// </summary>
public static class RoundRobin
{
    public const int PointsForWin = 3;
    public const int PointsForDraw = 1;

    /// <summary>The entries of each group, in seed order; entries given in seed order.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> SnakeGroups(IReadOnlyList<int> seeded, int groups)
    {
        if (groups < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(groups), groups, "at least one group");
        }

        var dealt = Enumerable.Range(0, groups).Select(_ => new List<int>()).ToArray();
        for (var i = 0; i < seeded.Count; i++)
        {
            var row = i / groups;
            var column = i % groups;
            dealt[row % 2 == 0 ? column : groups - 1 - column].Add(seeded[i]);
        }

        return dealt;
    }

    public static int RoundCount(int groupSize) => groupSize < 2 ? 0 : groupSize % 2 == 0 ? groupSize - 1 : groupSize;

    /// <summary>The pairs of each round for the group's entries; the entry sitting a round out has no pair.</summary>
    public static IReadOnlyList<IReadOnlyList<(int Team1, int Team2)>> Schedule(IReadOnlyList<int> group)
    {
        var circle = new List<int>(group);
        if (circle.Count % 2 == 1)
        {
            circle.Add(0);
        }

        var rounds = new List<IReadOnlyList<(int, int)>>();
        for (var round = 0; round < RoundCount(group.Count); round++)
        {
            var pairs = new List<(int, int)>();
            for (var i = 0; i < circle.Count / 2; i++)
            {
                var (a, b) = (circle[i], circle[circle.Count - 1 - i]);
                if (a != 0 && b != 0)
                {
                    pairs.Add(round % 2 == 0 || i != 0 ? (a, b) : (b, a));
                }
            }

            rounds.Add(pairs);
            // The first stays, the rest turn one place.
            var last = circle[^1];
            circle.RemoveAt(circle.Count - 1);
            circle.Insert(1, last);
        }

        return rounds;
    }

    /// <summary>
    /// How many of each group go on to the next phase: its places spread evenly over the groups (16 over 4 groups
    /// move 4 from each), the first groups taking one more when they do not divide.
    /// </summary>
    public static int[] Advancing(int nextPhaseTeams, int groups)
    {
        var each = new int[groups];
        for (var g = 0; g < groups; g++)
        {
            each[g] = nextPhaseTeams / groups + (g < nextPhaseTeams % groups ? 1 : 0);
        }

        return each;
    }
}
