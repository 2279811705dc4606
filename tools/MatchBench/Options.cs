using System.Globalization;

namespace Quillon.Tools.MatchBench;

/// <summary>The command line of the bench.</summary>
public sealed class Options
{
    public bool Basketball { get; private set; } = true;

    public int Seed { get; private set; } = 1;

    public int Matches { get; private set; } = 1;

    public int Threads { get; private set; } = 1;

    public int Humans { get; private set; } = 2;

    public static Options Parse(string[] args)
    {
        var options = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            string value = i + 1 < args.Length ? args[++i] : throw new ArgumentException($"MatchBench: {name} needs a value");
            switch (name)
            {
                case "--edition":
                    options.Basketball = value switch
                    {
                        "basketball" => true,
                        "soccer" => false,
                        _ => throw new ArgumentException($"MatchBench: --edition is basketball or soccer, not '{value}'"),
                    };
                    break;
                case "--seed":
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

    private static int Number(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
        {
            throw new ArgumentException($"MatchBench: {name} needs a whole number of at least {min}, not '{value}'");
        }

        return n;
    }
}
