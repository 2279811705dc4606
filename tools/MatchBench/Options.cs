/*
 * Turns the command line into checked settings for a bench run. Parse settles the help and
 * no-argument cases first, then walks the arguments as name and value pairs and hands the whole
 * numbers to Number. A bad argument ends in an ArgumentException, which Program prints with the
 * usage text before exiting with 2. The setters are private, so callers can only read what Parse
 * decided.
 */
using System.Globalization;

namespace Quillon.Tools.MatchBench;

/// <summary>The command line of the bench.</summary>
public sealed class Options
{
    public const string Usage = """
        usage: MatchBench --edition basketball|soccer --seed S --matches N [--threads T] [--humans 1|2]
        Plays whole bot matches headless from the seeds S, S+1, ... and prints, per match, the seed, the score, the
        ticks, the final checksum, ticks per second and bytes allocated per tick, then a summary line.
          --edition NAME  basketball or soccer (basketball unless given)
          --seed S        the first match's seed (1)
          --matches N     how many matches (1)
          --threads T     matches played at once (1)
          --humans 1|2    idle human seats the bots take over, as in a match of people (2)
          -h, --help      print this help
        Exit codes: 0 every match finished cleanly, 1 a match failed, ran out of ticks or left a figure stuck,
                    2 a wrong option or none at all.
        """;

    /// <summary>"--help" or "-h" was given: the bench prints its usage and plays nothing.</summary>
    public bool ShowHelp { get; private set; }

    public bool Basketball { get; private set; } = true;

    public int Seed { get; private set; } = 1;

    public int Matches { get; private set; } = 1;

    public int Threads { get; private set; } = 1;

    public int Humans { get; private set; } = 2;

    public static Options Parse(string[] args)
    {
        var options = new Options();
        // Help is looked for anywhere and before the rest is checked, so "--seed x --help" shows
        // the help instead of complaining about x.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            options.ShowHelp = true;
            return options;
        }

        // The defaults fill in for options left out beside others; an empty command line is
        // refused, so a bare start does not play a match.
        if (args.Length == 0)
        {
            throw new ArgumentException("MatchBench: no options given, so nothing is played");
        }

        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Takes the value and moves i onto it, so the loop's own step lands on the next name.
            // Whatever follows is the value, even another option: "--seed --matches" fails in
            // Number. A repeated option keeps its last value.
            string value = i + 1 < args.Length ? args[++i] : throw new ArgumentException($"MatchBench: {name} needs a value");
            switch (name)
            {
                case "--edition":
                    options.Basketball = value.ToLowerInvariant() switch
                    {
                        "basketball" => true,
                        "soccer" => false,
                        _ => throw new ArgumentException($"MatchBench: --edition is basketball or soccer, not '{value}'"),
                    };
                    break;
                case "--seed":
                    // The lowest int as minimum lets negative seeds through.
                    options.Seed = Number(name, value, int.MinValue);
                    break;
                case "--matches":
                    options.Matches = Number(name, value, 1);
                    break;
                case "--threads":
                    options.Threads = Number(name, value, 1);
                    break;
                case "--humans":
                    options.Humans = Number(name, value, 1);
                    if (options.Humans > 2)
                    {
                        throw new ArgumentException("MatchBench: --humans is 1 or 2");
                    }

                    break;
                default:
                    throw new ArgumentException($"MatchBench: unknown option '{name}'");
            }
        }

        return options;
    }

    /// <summary>
    /// Parses without regard to the machine's culture. Surrounding spaces and a leading sign are
    /// accepted, so " 4 " gives 4, while "1e3" and the too large "3000000000" are refused with the
    /// same message as a number below min.
    /// </summary>
    private static int Number(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new ArgumentException($"MatchBench: {name} needs a whole number of at least {min}, not '{value}'");
        }

        return n;
    }
}
