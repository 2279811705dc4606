using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Quillon.Engine.Storage;

namespace Quillon.Server.Tests;

/// <summary>
/// The built host and four built game programs on loopback, each on a data folder of its own seeded with a record of
/// 20 wins, each pressing Play on the home screen through its script: the first finds no room and makes its own,
/// the other three find that room, the full room starts at once, and the match plays to its end on the short clock
/// (the idle humans pass to bots) with one final tick and checksum everywhere; each record books the match, locally
/// and on the host.
/// </summary>
public sealed partial class OnlineMatchRealProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Four_programs_press_Play_meet_in_the_first_ones_fallback_room_and_play_the_match_to_one_end_each_booking_it()
    {
        var serverFolder = Folder();
        using var server = new ProgramRun(ProgramRun.Built("Server", "QuillonServer.dll"), "--listen", "127.0.0.1:0", "--relay-port", "0", "--data-dir", serverFolder);
        var ready = server.WaitForLine("listening ws=", TimeSpan.FromSeconds(30));
        Assert.True(ready is not null, "the host did not start: " + server.Output);
        var address = ready!.Split(' ')[1]["ws=".Length..];
        var script = Path.Combine(Folder(), "play.script");
        File.WriteAllText(script, """
            wait-screen Home
            wait-log Connected to Realtime
            click Canvas/Screens/Home/Play
            wait-screen GamePlay
            wait-log Game.OnGameStarted()
            wait-log online match verified 10 s
            wait-log online match verified 20 s
            wait-log online match finished
            wait-screen GameResults
            wait-log SetUserDataForKey(PLAYER_JSON) stored
            quit
            """);

        var folders = new[] { "Ann", "Bee", "Cid", "Dot" }.Select(Seeded).ToArray();
        using var first = Game(address, folders[0], script);
        Assert.True(first.WaitForLine("Match.Create()", TimeSpan.FromSeconds(30)) is not null, "no fallback room:\n" + first.Output);
        using var second = Game(address, folders[1], script);
        using var third = Game(address, folders[2], script);
        using var fourth = Game(address, folders[3], script);
        var runs = new[] { first, second, third, fourth };

        var codes = runs.Select(run => run.WaitForExit(Patience)).ToArray();
        var outputs = string.Join("\n----\n", runs.Select((run, i) => folders[i] + ":\n" + run.Output));
        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}");

        // One room, one configuration, one end.
        Assert.Single(runs.Select(run => Started().Match(run.Output).Groups["room"].Value).Distinct());
        Assert.Single(runs.Select(run => Started().Match(run.Output).Groups["seed"].Value).Distinct());
        var ends = runs.Select(run => Finished().Match(run.Output)).ToArray();
        Assert.All(ends, end => Assert.True(end.Success && end.Groups["desyncs"].Value == "0", outputs));
        Assert.Single(ends.Select(end => end.Groups["tick"].Value + " " + end.Groups["checksum"].Value).Distinct());

        // Each record books the one match, on the device and on the host.
        Assert.All(folders, folder => Assert.Equal(21, Games(StoredRecord(folder))));
        var hosted = HostedRecords(Path.Combine(serverFolder, "backend", "backend.db"));
        Assert.Equal(4, hosted.Count);
        Assert.All(hosted, record => Assert.Equal(21, Games(record)));
    }

    [GeneratedRegex(@"gameInfo: GameInfo\(GameMode: Online, GameID: (?<room>[^,]+), UserID: [^,]+, Seed: (?<seed>-?\d+)")]
    private static partial Regex Started();

    [GeneratedRegex(@"online match finished: tick=(?<tick>\d+) checksum=(?<checksum>[0-9A-F]+) desyncs=(?<desyncs>\d+)")]
    private static partial Regex Finished();

    private static int Games(string record)
    {
        using var json = JsonDocument.Parse(record);
        int Read(string name) => json.RootElement.TryGetProperty(name, out var value) ? value.GetInt32() : 0;
        return Read("totalWins") + Read("totalLosses") + Read("totalTies");
    }

    private static string StoredRecord(string folder)
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        return storage.GetString("PLAYER_JSON");
    }

    private static List<string> HostedRecords(string database)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly }.ToString());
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

    // A player who has played: named, terms accepted, tutorial done, 20 wins: an ordinary tier with real matchmaking.
    private string Seeded(string name)
    {
        var folder = Folder();
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        storage.SetString("PLAYER_JSON", JsonSerializer.Serialize(new { username = name, acceptedTosAndPp = true, completedTutorial = true, totalWins = 20, totalLosses = 0 }));
        storage.Save();
        return folder;
    }

    private static ProgramRun Game(string address, string folder, string script) =>
        new(ProgramRun.Built("Desktop", "Quillon.dll"), "--headless", "--data-dir", folder, "--server", address, "--short-matches", "--script", script);

    private string Folder()
    {
        var folder = Directory.CreateTempSubdirectory("quillon-online-match-").FullName;
        _folders.Add(folder);
        return folder;
    }
}
