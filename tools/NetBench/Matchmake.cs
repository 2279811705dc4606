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

    /// <summary>How long after their connection the others press Play: past the first's search (5 s) and its room's creation.</summary>
    private const int LaterPlaySeconds = 7;

    /// <summary>The script every program plays, beside the bench (the real-process test plays the same).</summary>
    public const string ScriptFile = "matchmake.script";

    /// <summary>
    /// Starts the programs: with <paramref name="party"/> 2 the first two make a party by code before they press Play;
    /// then the first (the party's leader) makes the room and the rest start once it is open. Each data folder is
    /// seeded with its record unless <paramref name="seed"/> is false (a later match of the soak); without
    /// <paramref name="rematch"/> a solo program quits on the results instead of pressing Play again.
    /// </summary>
    public static List<Child> Start(string game, string address, IReadOnlyList<string> folders, string scriptFolder, int party, bool seed = true, bool rematch = true)
    {
        string Script(string name, IEnumerable<string> steps)
        {
            var file = Path.Combine(scriptFolder, name + ".script");
            File.WriteAllLines(file, steps);
            return file;
        }

        var solo = party == 0 && rematch ? Path.Combine(AppContext.BaseDirectory, ScriptFile)
            : rematch ? Script("solo", [.. Home, .. Match]) : Script("solo", [.. Home, .. Match[..^1], "wait-log SetUserDataForKey(PLAYER_JSON) stored", "quit"]);
        Child Run(string folder, string script)
        {
            if (seed)
            {
                Seed(folder);
            }

            return Game(game, address, folder, script);
        }

        Child first;
        var games = new List<Child>();
        if (party == 2)
        {
            first = Run(folders[0], Script("leader", [.. Home, .. Leader, MateShown(folders[1]), .. Match]));
            var code = first.WaitForLine("echo-log: ", TimeSpan.FromSeconds(60))?.Split("echo-log: ")[1].Trim() ?? "NONE1";
            games.AddRange([first, Run(folders[1], Script("member", [.. Home, .. Member(code), MateShown(folders[0]), .. Match]))]);
        }
        else
        {
            // All start at once; the others press Play a while after the first, which finds no room and makes its own
            // in the meantime, so they find it with most of its wait left (started after its creation, a busy machine
            // let their start-up eat that wait, and they made rooms of their own).
            first = Run(folders[0], solo);
            var later = Script("later", File.ReadAllLines(solo).SelectMany(step => step == Home[^1] ? [step, "wait-seconds " + LaterPlaySeconds] : new[] { step }));
            games.Add(first);
            games.AddRange(folders.Skip(1).Select(folder => Run(folder, later)));
            return games;
        }

        first.WaitForLine("Match.Create()", TimeSpan.FromSeconds(60));
        games.AddRange(folders.Skip(games.Count).Select(folder => Run(folder, solo)));
        return games;
    }

    /// <summary>
    /// Kills the program in the match once it has verified 10 s of it, starts it again on its data folder and waits for its resync from the relay's history: the restarted program and the seconds from
    /// its start to the resync (null without one).
    /// </summary>
    public static (Child Restarted, double? ResyncSeconds) KillAndRejoin(string game, string address, string folder, Child victim, string scriptFolder)
    {
        victim.WaitForLine("online match verified 10 s", TimeSpan.FromMinutes(2));
        victim.Kill();
        var script = Path.Combine(scriptFolder, "back.script");
        File.WriteAllLines(script, ["wait-log Loading trophy GamePlay scene...", "wait-screen GamePlay", "wait-log Game.OnGameStarted()",
            "wait-log online match finished", "wait-screen GameResults", "quit"]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var restarted = Game(game, address, folder, script);
        return (restarted, restarted.WaitForLine(ResyncLine, TimeSpan.FromSeconds(60)) is null ? null : clock.Elapsed.TotalSeconds);
    }

    /// <summary>How many rooms the programs started their matches in: one unless matchmaking split them.</summary>
    public static int Rooms(IEnumerable<Child> games) => games
        .Select(child => Room().Match(string.Join('\n', child.Lines)) is { Success: true } m ? m.Groups["room"].Value : null)
        .Where(room => room is not null).Distinct().Count();

    [GeneratedRegex(@"gameInfo: GameInfo\(GameMode: Online, GameID: (?<room>[^,]+),")]
    private static partial Regex Room();

    /// <summary>Whether the restarted program rebuilt the match from the relay's history.</summary>
    public static bool Rejoined(Child restarted) => restarted.Line("Relay: rebuilt tick") is not null && restarted.Line(ResyncLine) is not null;

    private const string ResyncLine = "GameContext.OnGameStartFromSnapshot()";

    private static readonly string[] Home = ["wait-screen Home", "wait-log Connected to Realtime"];

    private static readonly string[] Leader = ["click Canvas/Screens/Home/Party/Team/Buttons/TeamUp", "click Canvas/Modals/InviteToParty/Panel/Code/Share",
        "wait-text Canvas/Modals/InviteToParty/Panel/Code/Share SHARE", "click Canvas/Modals/InviteToParty/Panel/Code/Share", "echo-log using code ([A-Z2-9]{5})",
        "click Canvas/Modals/InviteToParty/Panel/Close"];

    private static string[] Member(string code) => ["click Canvas/Screens/Home/Party/Team/Buttons/TeamUp", "type Canvas/Modals/InviteToParty/Panel/Code/Input " + code,
        "click Canvas/Modals/InviteToParty/Panel/Code/Row/Join"];

    private static string MateShown(string folder) => "wait-text Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/Name " + Name(folder);

    /// <summary>The player name a data folder's record is seeded with.</summary>
    public static string Name(string folder) => "Bench" + Path.GetFileName(folder)[^4..];

    /// <summary>The matches a data folder's record holds.</summary>
    public static int GamesIn(string folder)
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        return Games(storage.GetString("PLAYER_JSON"));
    }

    /// <summary>The matches each of the host's stored records holds, by player name.</summary>
    public static Dictionary<string, int> GamesOnHost(string database)
    {
        var games = new Dictionary<string, int>();
        foreach (var text in HostedRecords(database))
        {
            using var record = JsonDocument.Parse(text);
            if (record.RootElement.TryGetProperty("username", out var name) && name.GetString() is { } user)
            {
                games[user] = Games(text);
            }
        }

        return games;
    }

    // The match from Play to its results: a line every 10 s of verified play keeps each step under its 30 s, also for a
    // tied match that goes on in overtime.
    private static readonly string[] Match = ["click Canvas/Screens/Home/Play", "wait-screen GamePlay", "wait-log Game.OnGameStarted()",
        "wait-log online match verified 10 s", "wait-log online match verified 20 s", "echo-log (online match verified 30 s|online match finished)",
        "echo-log (online match finished|SceneManager: loaded the scene \"MainUI\")", "wait-screen GameResults", "quit"];

    private static Child Game(string game, string address, string folder, string script) =>
        new(game, ["--headless", "--data-dir", folder, "--server", address, "--short-matches", "--script", script]);

    /// <summary>From the press of Play to the match's start, in seconds of the program's own script clock.</summary>
    public static string Describe(Child child)
    {
        double? At(string step) => Done().Match(string.Join('\n', child.Lines.Where(line => line.Contains(step, StringComparison.Ordinal)))) is { Success: true } m
            ? double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture) : null;
        var pressed = At("(click Canvas/Screens/Home/Play)");
        var started = At("(wait-log Game.OnGameStarted())");
        return pressed is { } p && started is { } s ? string.Create(CultureInfo.InvariantCulture, $"play_to_start_s={s - p:F1}") : "play_to_start_s=-";
    }

    /// <summary>How many seeded records booked exactly <paramref name="matches"/> more matches.</summary>
    public static int Booked(IEnumerable<string> folders, int matches = 1) => folders.Count(folder =>
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        return Games(storage.GetString("PLAYER_JSON")) == SeededWins + matches;
    });

    private static List<string> HostedRecords(string database)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
        {
            DataSource = database,
            Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM user_data WHERE key = 'PLAYER_JSON'";
        using var reader = command.ExecuteReader();
        var records = new List<string>();
        while (reader.Read())
        {
            records.Add(reader.GetString(0));
        }

        return records;
    }

    private static int Games(string text)
    {
        using var record = JsonDocument.Parse(text is { Length: > 0 } ? text : "{}");
        int Read(string name) => record.RootElement.TryGetProperty(name, out var value) ? value.GetInt32() : 0;
        return Read("totalWins") + Read("totalLosses") + Read("totalTies");
    }

    // A player who has played: named, terms accepted, tutorial done, 20 wins: an ordinary tier with real matchmaking.
    private static void Seed(string folder)
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        storage.SetString("PLAYER_JSON", JsonSerializer.Serialize(new { username = Name(folder), acceptedTosAndPp = true, completedTutorial = true, totalWins = SeededWins, totalLosses = 0 }));
        storage.Save();
    }

    [GeneratedRegex(@"at (?<at>\d+(\.\d+)?) s")]
    private static partial Regex Done();
}
