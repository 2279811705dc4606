/*
 * Plays an online match between one host process and four scripted game programs, breaks the link
 * in one of two ways, and checks what was told, when, and what was booked. The base class holds
 * the shared script steps, the time limits, the host start and the record check; one derived class
 * kills and restarts the host, the other freezes a single program. The tests wait until the match
 * is running, cause the loss, note the time, wait for the programs to exit, and only then read
 * their output and the stored records.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using static Quillon.Server.Tests.OnlineMatchRealProcessRun;
using Xunit.Abstractions;

namespace Quillon.Server.Tests;

/// <summary>
/// A lost relay link in an online match between the built host and four built programs, each seeded with a record of
/// 20 wins: the match scene tells the player within 5 s, goes back into the room while it runs the match, and
/// otherwise leaves for the menus within 15 s, booking what a match left early books (a loss for a side that was
/// behind, nothing else), once, on the device and on the host.
/// Each run is a class of its own below, so the runs can go in different lanes (<see cref="RealProcessLanes"/>).
/// </summary>
public abstract partial class RelayLinkLossRun : IDisposable
{
    protected const string LostLine = "GamePlay: the connection to the match was lost";
    protected const string LeftLine = "GamePlay: the match is left after the lost connection";
    protected static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);
    protected static readonly TimeSpan Told = TimeSpan.FromSeconds(5);
    protected static readonly TimeSpan Out = TimeSpan.FromSeconds(15);
    protected readonly ProgramFolders _folders = new("quillon-link-loss-");

    public void Dispose()
    {
        // The SQLite library keeps pooled connections open after their use, and Windows does not
        // delete an open file, so the pools are emptied before the folders are disposed.
        SqliteConnection.ClearAllPools();
        _folders.Dispose();
    }

    /// <summary>
    /// The opening steps shared by the scripts, in the order the program reaches them. They end on
    /// the same 10 s line the tests wait for before they break the link, so a script is already
    /// past its start when the loss comes.
    /// </summary>
    protected static readonly string[] Match = ["wait-screen Home", "wait-log Connected to Realtime", "click Canvas/Screens/Home/Play", "wait-screen GamePlay",
        "wait-log Game.OnGameStarted()", "wait-log online match verified 10 s"];

    // A side behind books its one loss, anyone else nothing: on the device, and the host holds the same record.
    protected static void AssertBookedOnce(ProgramRun run, string folder, List<string> hosted)
    {
        var left = Left().Match(run.Output);
        Assert.True(left.Success, "the match was not left:\n" + run.Output);
        // The seeded record counts 20 games, so a program that logs "booked as a loss: yes" must
        // hold 21 and one that logs "no" must still hold 20; a loss booked twice would give 22.
        var expected = 20 + (left.Groups["booked"].Value == "yes" ? 1 : 0);
        var record = StoredRecord(folder);
        Assert.Equal(expected, Games(record));
        // The name comes from the device's own record and is searched for with its quotes, so a
        // longer name that merely contains it does not match.
        var name = System.Text.Json.JsonDocument.Parse(record).RootElement.GetProperty("username").GetString();
        Assert.Contains(hosted, stored => Games(stored) == expected && stored.Contains($"\"{name}\"", StringComparison.Ordinal));
    }

    protected ProgramRun Host(string folder, string listen, string relayPort, out string address, out string relay)
    {
        var host = new ProgramRun(ProgramRun.Built("Server", "QuillonServer.dll"), "--listen", listen, "--relay-port", relayPort, "--data-dir", folder);
        var ready = host.WaitForLine("listening ws=", TimeSpan.FromSeconds(30));
        Assert.True(ready is not null, "the host did not start: " + host.Output);
        var parts = ready!.Split(' ');
        address = parts[1]["ws=".Length..];
        relay = parts[2]["relay=".Length..];
        return host;
    }

    protected string Script(string name, string[] steps)
    {
        var file = Path.Combine(_folders.Folder(), name + ".script");
        File.WriteAllLines(file, steps);
        return file;
    }

    [GeneratedRegex(@"the match is left after the lost connection \(.*\); booked as a loss: (?<booked>yes|no)")]
    protected static partial Regex Left();

    [GeneratedRegex(@"online match finished: tick=(?<tick>\d+) checksum=(?<checksum>[0-9A-F]+) desyncs=(?<desyncs>\d+)")]
    protected static partial Regex Finished();
}

[Collection(RealProcessLanes.B)]
public sealed class RelayLinkLossRealProcessTests : RelayLinkLossRun
{
    [Fact]
    public void The_host_killed_mid_match_and_restarted_sends_every_program_to_the_menus_with_the_message_booking_what_leaving_books()
    {
        // Both hosts of this test use this one folder, so the second finds the records the first
        // one stored.
        var serverFolder = _folders.Folder();
        var host = Host(serverFolder, "127.0.0.1:0", "0", out var address, out var relayPort);
        // Waiting for the stored record before quitting keeps a program from exiting before its
        // booking is saved, which the check of the device's record relies on.
        var script = Script("lost", [.. Match, "wait-log " + LostLine, "wait-log " + LeftLine, "wait-screen Home",
            "wait-log SetUserDataForKey(PLAYER_JSON) stored", "quit"]);
        var folders = new[] { "Ann", "Bee", "Cid", "Dot" }.Select(name => Seeded(_folders.Folder(), name)).ToArray();
        var runs = FallbackRoomFirst(address, folders, script);
        using var all = new Runs(runs);
        Assert.All(runs, run => Assert.True(run.WaitForLine("online match verified 10 s", Patience) is not null, "the match did not run:\n" + run.Output));

        host.Kill();
        var killed = DateTime.UtcNow;
        host.Dispose();
        // The new host takes the address and relay port the first one reported; with port 0 again
        // it could come up where the programs do not look.
        using var restarted = Host(serverFolder, address, relayPort, out var _, out var _);

        var codes = runs.Select(run => run.WaitForExit(Patience)).ToArray();
        var outputs = string.Join("\n----\n", runs.Select((run, i) => folders[i] + ":\n" + run.Output));
        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}\n----\nhost:\n{restarted.Output}");
        // Read after the programs have exited, so no booking of theirs is still on its way.
        var hosted = HostedRecords(Path.Combine(serverFolder, "backend", "backend.db"));
        for (var i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            Assert.True(run.TimeOf(LostLine, killed) - killed <= Told, $"no message within {Told}:\n{run.Output}");
            Assert.True(run.TimeOf("SceneManager: loaded the scene \"MainUI\"", killed) - killed <= Out, $"not in the menus within {Out}:\n{run.Output}");
            AssertBookedOnce(run, folders[i], hosted);
        }
    }
}

[Collection(RealProcessLanes.B)]
public sealed class RelayLinkStallRealProcessTests(ITestOutputHelper output) : RelayLinkLossRun
{
    [Fact]
    public void A_program_stopped_for_20_s_tells_its_player_and_goes_back_into_the_match_or_leaves_it_booking_once()
    {
        var serverFolder = _folders.Folder();
        using var host = Host(serverFolder, "127.0.0.1:0", "0", out var address, out var _);
        // A tied match goes on in overtime: each step still waits for the next thing of a match of any length.
        var played = Script("played", [.. Match, "wait-log online match verified 20 s", "echo-log (online match verified 30 s|online match finished)",
            "echo-log (online match finished|SceneManager: loaded the scene \"MainUI\")", "wait-screen GameResults", "wait-log SetUserDataForKey(PLAYER_JSON) stored", "quit"]);
        var folders = new[] { "Ann", "Bee", "Cid", "Dot" }.Select(name => Seeded(_folders.Folder(), name)).ToArray();
        // Either outcome satisfies this script: a return to the match or leaving it. Both lead to
        // the menus and a stored record, and the test finds out afterwards from the output which
        // one happened.
        var stoppedScript = Script("stopped", [.. Match, "wait-log " + LostLine,
            "echo-log GamePlay: (the match goes on over a new link|the match is left after the lost connection)", "echo-log SceneManager: loaded the scene \"(MainUI)\"",
            "wait-log SetUserDataForKey(PLAYER_JSON) stored", "quit"]);
        // The order matters: the second script goes with the second folder, so the stopped program
        // is Bee, and the checks below rely on index 1 and on that name.
        var runs = FallbackRoomFirst(address, folders, [played, stoppedScript, played, played]);
        var stopped = runs[1];
        using var all = new Runs(runs);
        Assert.True(stopped.WaitForLine("online match verified 10 s", Patience) is not null, "the match did not run:\n" + stopped.Output);

        stopped.Pause();
        Thread.Sleep(TimeSpan.FromSeconds(20));
        stopped.Resume();
        // The frozen program can print nothing during its 20 s, which is longer than both limits,
        // so they are counted from the resume and not from the pause.
        var resumed = DateTime.UtcNow;

        var codes = runs.Select(run => run.WaitForExit(Patience)).ToArray();
        var outputs = string.Join("\n----\n", runs.Select((run, i) => folders[i] + ":\n" + run.Output));
        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{outputs}");
        Assert.True(stopped.TimeOf(LostLine, resumed) - resumed <= Told, $"no message within {Told} of the resume:\n{stopped.Output}");
        foreach (var line in stopped.Output.Split('\n').Where(line => line.Contains("GamePlay: ", StringComparison.Ordinal) || line.Contains("online match finished", StringComparison.Ordinal)))
        {
            output.WriteLine(line.TrimEnd());
        }

        // Back in the match, it ends with the others and books it; left, it is in the menus within 15 s and books what leaving books.
        var hosted = HostedRecords(Path.Combine(serverFolder, "backend", "backend.db"));
        var others = runs.Where(run => run != stopped).ToArray();
        // The three others play to the end and book one game on top of the seeded 20. The folder
        // is looked up by the run's place in the full list, since leaving out the stopped run
        // shifts the later ones.
        Assert.All(others, run => Assert.Equal(21, Games(StoredRecord(folders[Array.IndexOf(runs, run)]))));
        var ends = others.Select(run => Finished().Match(run.Output)).ToArray();
        Assert.All(ends, end => Assert.True(end.Success && end.Groups["desyncs"].Value == "0", outputs));
        if (stopped.Output.Contains("GamePlay: the match goes on over a new link", StringComparison.Ordinal))
        {
            var end = Finished().Match(stopped.Output);
            Assert.True(end.Success, "rejoined but no end:\n" + stopped.Output);
            // Ending on the same tick with the same checksum shows that the returned program
            // caught up with the match and did not finish one of its own.
            Assert.Equal(ends[0].Groups["tick"].Value + " " + ends[0].Groups["checksum"].Value, end.Groups["tick"].Value + " " + end.Groups["checksum"].Value);
            Assert.Equal(21, Games(StoredRecord(folders[1])));
            Assert.Contains(hosted, record => Games(record) == 21 && record.Contains("\"Bee\"", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(stopped.TimeOf(LeftLine, resumed) - resumed <= Out, $"not out of the match within {Out}:\n{stopped.Output}");
            Assert.True(stopped.TimeOf("SceneManager: loaded the scene \"MainUI\"", resumed) - resumed <= Out, $"not in the menus within {Out}:\n{stopped.Output}");
            AssertBookedOnce(stopped, folders[1], hosted);
        }
    }
}
