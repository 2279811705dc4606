using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Quillon.Engine.Storage;

namespace Quillon.Server.Tests;

/// <summary>
/// The built host and four built game programs on loopback, each on a data folder of its own seeded with a record of
/// 20 wins, each pressing Play on the home screen through its script: the first finds no room and makes its own,
/// the other three find that room, the full room starts at once, and the match plays to its end on the short clock
/// (the idle humans pass to bots) with one final tick and checksum everywhere; each side's two press Play again and
/// meet in one party on their way to the next match; each record books the match, locally and on the host. And a
/// program killed in the match rejoins it on its next start. And a party of two made by code meets two solo players
/// in one room, on one side.
/// Each run is a class of its own below, so the runs can go in different lanes (<see cref="RealProcessLanes"/>).
/// </summary>
public abstract partial class OnlineMatchRealProcessRun : IDisposable
{
    protected static readonly TimeSpan Patience = ProgramRun.Patience;
    protected readonly ProgramFolders _folders = new("quillon-online-match-");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _folders.Dispose();
    }

    [GeneratedRegex(@"gameInfo: GameInfo\(GameMode: Online, GameID: (?<room>[^,]+), UserID: (?<user>[^,]+), Seed: (?<seed>-?\d+)")]
    protected static partial Regex Started();

    protected const string LateLine = "the match was over before this program came back";

    [GeneratedRegex(@"Relay: rebuilt tick (?<tick>\d+)")]
    protected static partial Regex RebuiltTick();

    [GeneratedRegex(@"User (?<user>[0-9A-F]{16}) (\(Player\)|with leader (?<leader>\S+)) goes to team (?<team>\d)")]
    protected static partial Regex Placed();

    [GeneratedRegex(@"User (?<user>[0-9A-F]{16}) \(Player\) goes to team (?<team>\d)")]
    protected static partial Regex Side();

    [GeneratedRegex(@"Local Player (?<user>[0-9A-F]{16}) joined team (?<party>[A-Z2-9]{5})")]
    protected static partial Regex Rematch();

    [GeneratedRegex(@"online match finished: tick=(?<tick>\d+) checksum=(?<checksum>[0-9A-F]+) desyncs=(?<desyncs>\d+)")]
    protected static partial Regex Finished();

    // The (user, team) placements a log shows, each once and in order: a placement logged again (a rejoin, a resent
    // room) is the same one, and a user placed on two teams shows as two entries.
    protected static List<(string User, string Team)> Placements(Regex pattern, string output) =>
        [.. pattern.Matches(output).Select(m => (m.Groups["user"].Value, m.Groups["team"].Value)).Distinct().Order()];

    protected static string TeamOf(List<(string User, string Team)> placements, string user)
    {
        var teams = placements.Where(p => p.User == user).Select(p => p.Team).ToList();
        Assert.True(teams.Count == 1, $"{user} is placed on {teams.Count} teams; the placements are {Show(placements)}");
        return teams[0];
    }

    protected static string Show(List<(string User, string Team)> placements) =>
        placements.Count == 0 ? "none" : string.Join(", ", placements.Select(p => p.User + " on " + p.Team));

    internal static int Games(string record)
    {
        using var json = JsonDocument.Parse(record);
        int Read(string name) => json.RootElement.TryGetProperty(name, out var value) ? value.GetInt32() : 0;
        return Read("totalWins") + Read("totalLosses") + Read("totalTies");
    }

    internal static string StoredRecord(string folder)
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        return storage.GetString("PLAYER_JSON");
    }

    internal static List<string> HostedRecords(string database)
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
    protected string Seeded(string name) => Seeded(Folder(), name);

    internal static string Seeded(string folder, string name)
    {
        using var storage = SqliteKeyValueStorage.InFolder(folder);
        storage.SetString("PLAYER_JSON", JsonSerializer.Serialize(new { username = name, acceptedTosAndPp = true, completedTutorial = true, totalWins = 20, totalLosses = 0 }));
        storage.Save();
        return folder;
    }

    // The first program finds no room and makes its own; the others start once its log shows that room.
    /// <summary>
    /// Starts every program at once; each waits, connected, at a gate before it presses Play. The first's gate opens
    /// once all wait, the others' once the first has made its room: a fallback room waits only seconds for players,
    /// fewer than a slow start on a busy machine takes.
    /// </summary>
    internal static ProgramRun[] FallbackRoomFirst(string address, string[] folders, string script) =>
        FallbackRoomFirst(address, folders, folders.Select(_ => script).ToArray());

    /// <summary>As above, with a script of its own for each program.</summary>
    internal static ProgramRun[] FallbackRoomFirst(string address, string[] folders, string[] scripts)
    {
        var gates = Directory.CreateDirectory(Path.Combine(Path.GetDirectoryName(folders[0])!, "gates-" + Guid.NewGuid().ToString("N"))).FullName;
        var waiting = new string[folders.Length];
        string Gated(int index)
        {
            var lines = File.ReadAllLines(scripts[index]);
            int press = Array.FindIndex(lines, line => line.Trim() == "click Canvas/Screens/Home/Play");
            int before = press > 0 ? Array.FindLastIndex(lines, press - 1, line => line.Trim().Length > 0 && !line.Trim().StartsWith('#')) : -1;
            Assert.True(before >= 0, "the script does nothing before it presses Play: " + scripts[index]);
            waiting[index] = "(" + lines[before].Trim() + ") at ";
            var file = Path.Combine(gates, index + ".script");
            File.WriteAllLines(file, [.. lines[..press], "wait-file " + Path.Combine(gates, (index == 0 ? "first" : "others") + ".open"), .. lines[press..]]);
            return file;
        }

        var gated = folders.Select((_, i) => Gated(i)).ToArray();
        var runs = folders.Select((folder, i) => Game(address, folder, gated[i])).ToArray();
        try
        {
            for (int i = 0; i < runs.Length; i++)
            {
                Assert.True(runs[i].WaitForLine(waiting[i], Patience) is not null, "a program never reached Play:\n" + runs[i].Output);
            }

            File.WriteAllText(Path.Combine(gates, "first.open"), "");
            Assert.True(runs[0].WaitForLine("Match.Create()", Patience) is not null, "no fallback room:\n" + runs[0].Output);
            File.WriteAllText(Path.Combine(gates, "others.open"), "");
            return runs;
        }
        catch
        {
            foreach (var run in runs) run.Dispose();
            throw;
        }
    }

    protected static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    protected string Script(string name, params string[] steps)
    {
        var file = Path.Combine(Folder(), name + ".script");
        File.WriteAllLines(file, steps);
        return file;
    }

    internal static ProgramRun Game(string address, string folder, string script) =>
        new(ProgramRun.Built("Desktop", "Quillon.dll"), ["--headless", "--data-dir", folder, "--server", address, "--short-matches", "--script", script, .. ProgramRun.ScriptPatience]);

    protected string Folder() => _folders.Folder();
}

[Collection(RealProcessLanes.A)]
public sealed class OnlineMatchRealProcessTests : OnlineMatchRealProcessRun
{
    [Fact]
    public void Four_programs_press_Play_meet_in_the_first_ones_fallback_room_and_play_the_match_to_one_end_each_booking_it()
    {
        var serverFolder = Folder();
        using var server = _folders.StartHost(out var address, serverFolder);
        var script = ProgramRun.InRepository("tools", "NetBench", "matchmake.script");

        var folders = new[] { "Ann", "Bee", "Cid", "Dot" }.Select(Seeded).ToArray();
        var runs = FallbackRoomFirst(address, folders, script);
        using var _ = new Runs(runs);
        var first = runs[0];

        var codes = runs.Select(run => run.WaitForExit(Patience)).ToArray();
        var outputs = string.Join("\n----\n", runs.Select((run, i) => folders[i] + ":\n" + run.Output));
        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}");

        // One room, one configuration, one end.
        Assert.Single(runs.Select(run => Started().Match(run.Output).Groups["room"].Value).Distinct());
        Assert.Single(runs.Select(run => Started().Match(run.Output).Groups["seed"].Value).Distinct());
        var ends = runs.Select(run => Finished().Match(run.Output)).ToArray();
        Assert.All(ends, end => Assert.True(end.Success && end.Groups["desyncs"].Value == "0", outputs));
        Assert.Single(ends.Select(end => end.Groups["tick"].Value + " " + end.Groups["checksum"].Value).Distinct());

        // Everyone presses Play again: the two of each side meet in one party, the sides in two, and load the next match.
        var sides = Placements(Side(), first.Output);
        var rematches = runs.Select(run => Rematch().Match(run.Output)).ToArray();
        Assert.True(rematches.All(rematch => rematch.Success), "a program joined no party for the rematch:\n" + outputs);
        var parties = rematches.Select(m => (User: m.Groups["user"].Value, Party: m.Groups["party"].Value)).ToList();
        Assert.Equal(4, parties.Select(p => p.User).Distinct().Count());
        foreach (var a in parties)
        {
            foreach (var b in parties)
            {
                Assert.True((TeamOf(sides, a.User) == TeamOf(sides, b.User)) == (a.Party == b.Party),
                    $"{a.User} (party {a.Party}) and {b.User} (party {b.Party}) on the sides {Show(sides)}");
            }
        }

        // Each record books the one match, on the device and on the host.
        Assert.All(folders, folder => Assert.Equal(21, Games(StoredRecord(folder))));
        var hosted = HostedRecords(Path.Combine(serverFolder, "backend", "backend.db"));
        Assert.Equal(4, hosted.Count);
        Assert.All(hosted, record => Assert.Equal(21, Games(record)));
    }
}

[Collection(RealProcessLanes.C)]
public sealed class OnlineMatchRejoinRealProcessTests : OnlineMatchRealProcessRun
{
    /// <summary>
    /// With the server's switch "FORCE_RECONNECT" on, one program is killed in the match and started again on its data
    /// folder: its menus take it back into the room, it rebuilds the match from the relay's history, ends on the others'
    /// tick and checksum, and its record books the match once.
    /// </summary>
    [Fact]
    public void A_program_killed_in_the_match_rejoins_on_restart_and_ends_with_the_others()
    {
        var stand = Folder();
        CopyFolder(ProgramRun.InRepository("data"), stand);
        var titleData = Path.Combine(stand, "backend", "title-data.json");
        File.WriteAllText(titleData, File.ReadAllText(titleData).Replace("\"FORCE_RECONNECT\": \"0\"", "\"FORCE_RECONNECT\": \"1\"", StringComparison.Ordinal));
        using var server = _folders.StartHost(out var address, environment: new Dictionary<string, string> { ["QUILLON_DATA"] = stand });
        var play = Script("play", "wait-screen Home", "wait-log Connected to Realtime", "click Canvas/Screens/Home/Play", "wait-screen GamePlay",
            "wait-log Game.OnGameStarted()", "wait-log online match verified 10 s", "wait-log online match verified 20 s", "wait-log online match finished", "wait-screen GameResults", "quit");
        // On a busy machine the restart can outlast the match: it then comes back to a match already over.
        var back = Script("back", "wait-log Loading trophy GamePlay scene...", "wait-screen GamePlay", "wait-log Game.OnGameStarted()",
            "echo-log (online match finished|" + LateLine + ")", "wait-screen GameResults", "quit");

        var folders = new[] { "Ann", "Bee", "Cid", "Dot" }.Select(Seeded).ToArray();
        var started = FallbackRoomFirst(address, folders, play);
        using var _ = new Runs(started);
        var (first, killed, third, fourth) = (started[0], started[1], started[2], started[3]);
        Assert.True(killed.WaitForLine("online match verified 10 s", Patience) is not null, "the match did not run:\n" + killed.Output);
        Assert.Contains("Room saved {\"name\":", killed.Output, StringComparison.Ordinal);
        killed.Kill();
        using var restarted = Game(address, folders[1], back);

        var runs = new[] { first, third, fourth, restarted };
        var codes = runs.Select(run => run.WaitForExit(Patience)).ToArray();
        var outputs = string.Join("\n----\n", runs.Select(run => run.Output));
        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}");
        Assert.Contains("Relay: rebuilt tick", restarted.Output, StringComparison.Ordinal);
        Assert.Contains("GameContext.OnGameStartFromSnapshot()", restarted.Output, StringComparison.Ordinal);
        // Back in time, it ends on the others' tick and checksum; back late, it was rebuilt past their end and goes to the results.
        bool late = restarted.Output.Contains("GUIViewGameOver: " + LateLine, StringComparison.Ordinal);
        var ends = (late ? runs[..^1] : runs).Select(run => Finished().Match(run.Output)).ToArray();
        Assert.All(ends, end => Assert.True(end.Success && end.Groups["desyncs"].Value == "0", outputs));
        Assert.Single(ends.Select(end => end.Groups["tick"].Value + " " + end.Groups["checksum"].Value).Distinct());
        if (late)
        {
            var rebuilt = RebuiltTick().Match(restarted.Output);
            Assert.True(rebuilt.Success && int.Parse(rebuilt.Groups["tick"].Value, System.Globalization.CultureInfo.InvariantCulture)
                >= int.Parse(ends[0].Groups["tick"].Value, System.Globalization.CultureInfo.InvariantCulture), outputs);
        }

        Assert.All(folders, folder => Assert.Equal(21, Games(StoredRecord(folder))));
    }
}

[Collection(RealProcessLanes.C)]
public sealed class OnlineMatchPartyRealProcessTests : OnlineMatchRealProcessRun
{
    /// <summary>
    /// Two programs form a party by code and press Play; once the leader's room is open, two solo programs press Play
    /// too: all four meet in the leader's room, the party's two on one side, and the match plays to one end.
    /// </summary>
    [Fact]
    public void A_party_of_two_by_code_and_two_solo_players_meet_in_one_room_with_the_party_on_one_side()
    {
        using var server = _folders.StartHost(out var address);
        string[] match = ["click Canvas/Screens/Home/Play", "wait-screen GamePlay", "wait-log Game.OnGameStarted()", "wait-log online match verified 10 s",
            "wait-log online match verified 20 s", "wait-log online match finished", "wait-screen GameResults", "quit"];
        var folders = new[] { "Ann", "Bee", "Cid", "Dot" }.Select(Seeded).ToArray();

        // The solo two start first and wait, connected, at a gate: the leader's room waits only seconds for them.
        var gates = Directory.CreateDirectory(Path.Combine(Folder(), "gates")).FullName;
        var (leaderGate, soloGate) = (Path.Combine(gates, "leader.open"), Path.Combine(gates, "solo.open"));
        var solo = Script("solo", ["wait-screen Home", "wait-log Connected to Realtime", "wait-file " + soloGate, .. match]);
        using var third = Game(address, folders[2], solo);
        using var fourth = Game(address, folders[3], solo);
        using var leader = Game(address, folders[0], Script("leader", [
            "wait-screen Home", "wait-log Connected to Realtime", "click Canvas/Screens/Home/Party/Team/Buttons/TeamUp",
            "click Canvas/Modals/InviteToParty/Panel/Code/Share", "wait-text Canvas/Modals/InviteToParty/Panel/Code/Share SHARE",
            "click Canvas/Modals/InviteToParty/Panel/Code/Share", "echo-log using code ([A-Z2-9]{5})", "click Canvas/Modals/InviteToParty/Panel/Close",
            "wait-text Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/Name Bee", "wait-file " + leaderGate, .. match]));
        var shared = leader.WaitForLine("echo-log: ", Patience);
        Assert.True(shared is not null, "no code was shared:\n" + leader.Output);
        var code = shared!.Trim()["echo-log: ".Length..];
        using var member = Game(address, folders[1], Script("member", [
            "wait-screen Home", "wait-log Connected to Realtime", "click Canvas/Screens/Home/Party/Team/Buttons/TeamUp",
            "type Canvas/Modals/InviteToParty/Panel/Code/Input " + code, "click Canvas/Modals/InviteToParty/Panel/Code/Row/Join",
            "wait-text Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/Name Ann", .. match]));
        foreach (var run in new[] { third, fourth })
        {
            Assert.True(run.WaitForLine("(wait-log Connected to Realtime) at ", Patience) is not null, "a solo program never reached Play:\n" + run.Output);
        }

        Assert.True(leader.WaitForLine("(wait-text Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/Name Bee) at ", Patience) is not null,
            "the party never formed:\n" + leader.Output + "\n----\n" + member.Output);
        File.WriteAllText(leaderGate, "");
        Assert.True(leader.WaitForLine("Match.Create()", Patience) is not null, "the party's leader made no room:\n" + leader.Output + "\n----\n" + member.Output);
        File.WriteAllText(soloGate, "");

        var runs = new[] { leader, member, third, fourth };
        var codes = runs.Select(run => run.WaitForExit(Patience)).ToArray();
        var outputs = string.Join("\n----\n", runs.Select((run, i) => folders[i] + ":\n" + run.Output));
        Assert.True(codes.All(exit => exit == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}");
        Assert.Single(runs.Select(run => Started().Match(run.Output).Groups["room"].Value).Distinct());
        var ends = runs.Select(run => Finished().Match(run.Output)).ToArray();
        Assert.All(ends, end => Assert.True(end.Success && end.Groups["desyncs"].Value == "0", outputs));
        Assert.Single(ends.Select(end => end.Groups["tick"].Value + " " + end.Groups["checksum"].Value).Distinct());

        // Every program places the same four on the same sides, the party's two together and the solo two together.
        var sides = runs.Select(run => Placements(Placed(), run.Output)).ToArray();
        var byParty = Placed().Matches(leader.Output).Where(m => m.Groups["leader"].Success).Select(m => m.Groups["user"].Value).Distinct().Order().ToArray();
        Assert.All(sides, side => Assert.Equal(sides[0], side));
        var users = runs.Select(run => Started().Match(run.Output).Groups["user"].Value).ToArray();
        var teams = users.Select(user => TeamOf(sides[0], user)).ToArray();
        Assert.Equal(users[..2].Order(), byParty);
        Assert.True(teams[0] == teams[1] && teams[2] == teams[3] && teams[0] != teams[2], $"the party {users[0]}, {users[1]} and the solo {users[2]}, {users[3]} on the sides {Show(sides[0])}");
    }
}
