using System.Diagnostics;
using System.Globalization;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Tools.Bench;

/// <summary>
/// A double elimination phase of 256 entrants laid out and played through, the winner of each match picked by a
/// fixed hash of its teams, again and again: prints the p50 and p99 of one whole phase (510 matches) and checks the
/// places (the champion 1st, one 2nd, one 3rd). Target: a whole phase under 20 ms p99, so a world settling one
/// under its lock keeps the others' answers quick.
/// </summary>
public static class DoubleEliminationBench
{
    public const string Name = "double-elim-256";

    public static int Run(int entrants = 256, int repeats = 200)
    {
        var seeded = Enumerable.Range(1, entrants).ToList();
        var times = new List<double>(repeats);
        EliminationBracket? last = null;
        for (var i = 0; i < repeats + 5; i++)
        {
            var watch = Stopwatch.StartNew();
            var bracket = EliminationBracket.Start(doubleElimination: true, seeded);
            var played = 0;
            while (bracket.Playable.ToList() is { Count: > 0 } now)
            {
                foreach (var match in now)
                {
                    bracket.Report(match.Cell.Round, match.Cell.Number, ((uint)(match.Team1 * 2654435761u) ^ (uint)match.Team2) % 2 == 0 ? 1 : 2);
                    played++;
                }
            }

            watch.Stop();
            if (i >= 5)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            last = bracket;
            if (!bracket.IsFinished)
            {
                Console.Error.WriteLine($"{Name}: the phase did not finish after {played} matches");
                return 1;
            }
        }

        var places = seeded.Select(last!.FinalPlace).ToList();
        if (places.Count(place => place == 1) != 1 || places.Count(place => place == 2) != 1 || places.Count(place => place == 3) != 1)
        {
            Console.Error.WriteLine($"{Name}: the places are wrong: {string.Join(" ", places.Order())}");
            return 1;
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {entrants} entrants, {last.Matches.Count()} matches, {last.Rounds} rounds; a whole phase p50 {times[times.Count / 2]:F2} ms, p99 {times[(int)(times.Count * 0.99)]:F2} ms over {repeats}"));
        return 0;
    }
}
