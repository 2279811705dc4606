using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillon.Engine.Storage;

namespace Quillon.NetBench;

/// <summary>
/// The matchmaking run: the game programs start from the home screen's Play through a script, each on a data folder
/// seeded with a record of 20 wins; the first finds no room and makes its own, then the others start and join it.
/// The match is always the short one: each step of a script waits at most 30 s.
/// </summary>
internal static partial class Matchmake
{
    public const string EndLine = "online match finished:";

    private const int SeededWins = 20;

    /// <summary>The script every program plays, beside the bench (the real-process test plays the same).</summary>
    public const string ScriptFile = "matchmake.script";

    public static List<Child> Start(string game, string address, IReadOnlyList<string> folders)
    {
        var script = Path.Combine(AppContext.BaseDirectory, ScriptFile);
        Child Run(string folder)
        {
            Seed(folder);
            return new Child(game, ["--headless", "--data-dir", folder, "--server", address, "--short-matches", "--script", script]);
        }

        var first = Run(folders[0]);
        for (var waited = 0; waited < 600 && first.Line("Match.Create()") is null && !first.Exited(TimeSpan.Zero); waited++)
        {
            Thread.Sleep(50);
        }

        return [first, .. folders.Skip(1).Select(Run)];
    }

    /// <summary>From the press of Play to the match's start, in seconds of the program's own script clock.</summary>
    public static string Describe(Child child)
    {
        double? At(string step) => Done().Match(string.Join('\n', child.Lines.Where(line => line.Contains(step, StringComparison.Ordinal)))) is { Success: true } m
            ? double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture) : null;
        var pressed = At("(click Canvas/Screens/Home/Play)");
        var started = At("(wait-log Game.OnGameStarted())");
        return pressed is { } p && started is { } s ? string.Create(CultureInfo.InvariantCulture, $"play_to_start_s={s - p:F1}") : "play_to_start_s=-";
    }

    /// <summary>How many seeded records booked exactly one more match.</summary>
    public static int Booked(IEnumerable<string> folders) => folders.Count(folder =>
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        using var record = JsonDocument.Parse(storage.GetString("PLAYER_JSON") is { Length: > 0 } text ? text : "{}");
        int Read(string name) => record.RootElement.TryGetProperty(name, out var value) ? value.GetInt32() : 0;
        return Read("totalWins") + Read("totalLosses") + Read("totalTies") == SeededWins + 1;
    });

    // A player who has played: named, terms accepted, tutorial done, 20 wins: an ordinary tier with real matchmaking.
    private static void Seed(string folder)
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        storage.SetString("PLAYER_JSON", JsonSerializer.Serialize(new { username = "Bench" + Path.GetFileName(folder)[^4..], acceptedTosAndPp = true, completedTutorial = true, totalWins = SeededWins, totalLosses = 0 }));
        storage.Save();
    }

    [GeneratedRegex(@"at (?<at>\d+(\.\d+)?) s")]
    private static partial Regex Done();
}
