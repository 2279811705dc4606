using System.Globalization;
using Quillon.Game.Tests.Support;

namespace Quillon.Tools.NewcomerBench;

/// <summary>
/// Plays practices headless with a scripted newcomer at the keyboard, through the game's own input path: it runs at
/// the ball, drives at the basket or goal with it, and shoots (basketball: holds the special key and lets go a
/// person's reaction after the arrow reaches the good zone; soccer: space). Prints per practice and per edition the
/// possessions, the shots let go, the baskets or goals that followed the newcomer's shots, and the share of green
/// releases that scored.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int practices = 4;
        int seed = 1;
        var editions = new List<bool>();
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--practices" when int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0: practices = n; i++; break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
                case "--edition" when value is "basketball" or "soccer": editions.Add(value == "basketball"); i++; break;
                case "-h" or "--help":
                    Console.WriteLine("usage: NewcomerBench [--edition basketball|soccer]... [--practices N (4)] [--seed S (1)]");
                    return 0;
                default:
                    Console.Error.WriteLine($"NewcomerBench: wrong option '{args[i]}'");
                    return 2;
            }
        }

        if (editions.Count == 0) editions.AddRange([true, false]);
        foreach (bool basketball in editions)
        {
            var rows = new List<NewcomerPractice>();
            for (int p = 0; p < practices; p++)
            {
                var row = NewcomerPractice.Play(basketball, seed + p);
                rows.Add(row);
                Console.WriteLine(row);
            }

            int green = rows.Sum(r => r.Green), greenScored = rows.Sum(r => r.GreenScored);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"summary edition={(basketball ? "basketball" : "soccer")} practices={rows.Count} possessions/practice={rows.Average(r => r.Possessions):F1} shots/practice={rows.Average(r => r.Shots):F1} " +
                $"scores/practice={rows.Average(r => r.Scored):F2} green/practice={rows.Average(r => r.Green):F1} green-scored={(green == 0 ? 0 : 100.0 * greenScored / green):F0}% " +
                $"team-score/practice={rows.Average(r => r.TeamScore):F1} opponents/practice={rows.Average(r => r.OpponentScore):F1}"));
        }

        return 0;
    }
}
