using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Tests.Support;
using Quillon.Server;
using Quillon.Services.Calls;

namespace Quillon.Game.Tests.Online;

/// <summary>
/// The standalone host on loopback and two full game clients, all in this test process: each client, on a data
/// folder of its own with a record of 20 wins, presses Play on the home screen; the first finds no room and makes
/// its own, the second finds it, and the match plays on the short clock over the host's relay to its end, with one
/// final tick and checksum on both; each record books the match.
/// </summary>
[RunsLong]
public sealed partial class InProcessOnlineMatchTests : IAsyncLifetime
{
    // Only a fault runs into it: on a loaded machine the paced frames fall behind real time and the short match takes longer.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);
    private readonly string _hostFolder = Directory.CreateTempSubdirectory("quillon-inprocess-host-").FullName;
    private ServiceHost _host = null!;

    public async Task InitializeAsync() => _host = await ServiceHost.StartAsync(new ServerOptions
    {
        ListenAddress = IPAddress.Loopback,
        ListenPort = 0,
        RelayPort = 0,
        DataDir = _hostFolder,
        AuthoredDataRoot = AuthoredData.Find() ?? throw new InvalidOperationException("no data/ folder above the tests"),
    }, new NullHostLog());

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_hostFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Two_clients_press_Play_meet_in_the_first_ones_room_and_play_the_short_match_to_one_end_each_booking_it()
    {
        var address = "127.0.0.1:" + _host.ServicesEndPoint.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var ann = Client("Ann", address);
        using var bee = Client("Bee", address);
        var clients = new[] { ann, bee };
        var pacing = Stopwatch.StartNew();

        // Both log in and reach the home screen; the first presses Play and, finding no room, makes its own; then the second.
        foreach (var client in clients) client.Run.Start();
        RunUntil(clients, pacing, () => clients.All(c => c.AtHome), "both clients at home, connected");
        ann.Run.Driver.Click("Canvas/Screens/Home/Play");
        RunUntil(clients, pacing, () => ann.InRoom, "the first client in a room of its own");
        bee.Run.Driver.Click("Canvas/Screens/Home/Play");
        RunUntil(clients, pacing, () => clients.All(c => c.Saw("Game.OnGameStarted()")), "the match to start on both");
        RunUntil(clients, pacing, () => clients.All(c => c.Finished is not null && c.Booked), "the match's end, booked by both");

        var ends = clients.Select(c => Finished().Match(c.Finished!)).ToArray();
        Assert.All(ends, end => Assert.Equal("0", end.Groups["desyncs"].Value));
        Assert.Equal(ends[0].Groups["tick"].Value + " " + ends[0].Groups["checksum"].Value, ends[1].Groups["tick"].Value + " " + ends[1].Groups["checksum"].Value);
        Assert.Single(clients.Select(c => Started().Match(string.Join("\n", c.Run.Driver.LogMessages)).Groups["room"].Value).Distinct());
        Assert.All(clients, c => Assert.Equal(21, c.Games));
    }

    // Steps every client one frame at a time, paced at 60 frames a second of real time as the program is: the host's
    // relay and its rooms keep real time. Ends when the condition holds; fails, naming it, after the patience.
    private static void RunUntil(OnlineClient[] clients, Stopwatch pacing, Func<bool> condition, string what)
    {
        var giveUp = pacing.Elapsed + Patience;
        while (!condition())
        {
            if (pacing.Elapsed > giveUp)
            {
                throw new TimeoutException("still waiting for " + what + ":\n" + string.Join("\n----\n", clients.Select(c => c.Name + ":\n" + string.Join("\n", c.Run.Driver.LogMessages.TakeLast(40)))));
            }

            var frameStart = pacing.Elapsed;
            foreach (var client in clients) client.Step(pacing.Elapsed);
            var rest = TimeSpan.FromSeconds(1.0 / 60) - (pacing.Elapsed - frameStart);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
    }

    private static OnlineClient Client(string name, string address)
    {
        var folder = Directory.CreateTempSubdirectory("quillon-inprocess-" + name + "-").FullName;
        var run = new GameRun(folder, arguments: ["--server", address, "--short-matches"]);
        // A player who has played: named, terms accepted, tutorial done, 20 wins: an ordinary tier with real matchmaking.
        run.Storage.SetString(PlayerJSON.playerPref, JsonSerializer.Serialize(new { username = name, acceptedTosAndPp = true, completedTutorial = true, totalWins = 20, totalLosses = 0 }));
        run.Storage.Save();
        return new OnlineClient(name, folder, run);
    }

    [GeneratedRegex(@"online match finished: tick=(?<tick>\d+) checksum=(?<checksum>[0-9A-F]+) desyncs=(?<desyncs>\d+)")]
    private static partial Regex Finished();

    [GeneratedRegex(@"gameInfo: GameInfo\(GameMode: Online, GameID: (?<room>[^,]+), UserID: (?<user>[^,]+)")]
    private static partial Regex Started();

    private sealed class OnlineClient(string name, string folder, GameRun run) : IDisposable
    {
        private TimeSpan _last;

        public string Name { get; } = name;

        public GameRun Run { get; } = run;

        public bool AtHome => Read(() => Run.Scene == MainUiManager.SceneName && MainUiManager.currentScreen == MainUiScreen.Home) && Saw("Connected to Realtime");

        public string? Finished => Run.Driver.LogMessages.LastOrDefault(line => line.StartsWith("online match finished:", StringComparison.Ordinal));

        public int Games => Read(() => PlayerJSON.IsLoaded ? PlayerJSON.Instance.totalWins + PlayerJSON.Instance.totalLosses + PlayerJSON.Instance.totalTies : 0);

        public bool Booked => Games == 21;

        public bool InRoom => Saw("Match.Create()") && Read(() => Darevev.Services.Realtime?.Client?.CurrentRoom is not null);

        public bool Saw(string text) => Run.Driver.LogMessages.Any(line => line.Contains(text, StringComparison.Ordinal));

        // What this client's run keeps, read in its run rather than in the one of the client stepped last.
        private T Read<T>(Func<T> read)
        {
            Run.Driver.Engine.MakeCurrent();
            return read();
        }

        // A frame of the time that passed since this client's last one (at most a tenth of a second, as the window's loop).
        public void Step(TimeSpan now)
        {
            double seconds = Math.Min((now - _last).TotalSeconds, 0.1);
            _last = now;
            Run.Driver.StepFrame(seconds);
        }

        public void Dispose()
        {
            Run.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class NullHostLog : ILogSink
    {
        public void Write(ServiceLogLevel level, string source, string message)
        {
        }
    }
}
