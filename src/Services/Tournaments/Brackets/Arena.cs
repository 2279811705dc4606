namespace Quillon.Services.Tournaments.Brackets;

/// <summary>
/// Arena rounds: the entries still in are dealt into matches of the phase's teams per match in standing order, a
/// match places its teams by the points they scored (the better seed first on a tie), the first place wins and
/// every other place loses, and an entry with the phase's maximum of losses is out.
/// </summary>
public static class Arena
{
    /// <summary>The matches of a round for the entries still in, in standing order.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> Deal(IReadOnlyList<int> ranked, int teamsPerMatch)
    {
        if (teamsPerMatch < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(teamsPerMatch), teamsPerMatch, "a match has two teams or more");
        }

        return [.. ranked.Chunk(teamsPerMatch).Select(chunk => (IReadOnlyList<int>)chunk)];
    }

    /// <summary>Places (from 1) of a match's teams, given each team's points and seed.</summary>
    public static int[] Places(IReadOnlyList<(int Points, int Seed)> teams)
    {
        var order = Enumerable.Range(0, teams.Count).OrderByDescending(i => teams[i].Points).ThenBy(i => teams[i].Seed).ToArray();
        var places = new int[teams.Count];
        for (var place = 0; place < order.Length; place++)
        {
            places[order[place]] = place + 1;
        }

        return places;
    }

    /// <summary>Adds one arena match to its teams' standings: a point for every team placed below.</summary>
    public static void Record(IReadOnlyList<Standing> teams, IReadOnlyList<int> scored)
    {
        var places = Places([.. teams.Select((standing, i) => (scored[i], standing.Seed))]);
        for (var i = 0; i < teams.Count; i++)
        {
            var standing = teams[i];
            standing.RoundsPlayed++;
            standing.Scored += scored[i];
            standing.Points += teams.Count - places[i];
            if (places[i] == 1)
            {
                standing.MatchWins++;
            }
            else
            {
                standing.MatchLosses++;
            }
        }
    }

    public static bool IsOut(Standing standing, int maxLosses) => maxLosses > 0 && standing.MatchLosses >= maxLosses;
}
