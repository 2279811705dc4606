/*
 * Feeds damaged messages to a host in the test's own process and judges it by its replies, its log
 * and its memory. TwoPlayersInARelaySession first builds a live session; each pass then picks one
 * of the SeedMessages, alters it with Mutate, sends it on a raw socket and waits for the outcome,
 * while Play moves the two players on now and then. The session has to run before the loop,
 * because the last part measures how much further the relay confirms afterwards.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Quillon.Services.Backend;
using Quillon.Services.Chat;
using Quillon.Services.Network;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Values;

namespace Quillon.Server.Tests;

/// <summary>
/// Seeded, bounded fuzzing of the host: mutated service messages (cut short, flipped bytes, wrong tags, huge
/// counts, deep nesting, oversized) on fresh sockets and garbage datagrams at the relay, while two players play a
/// relay session. Every message gets its answer or a close, no handler throws, memory stays bounded, the players
/// play on and a valid request afterwards works. The suite sends a few hundred messages; set QUILLON_FUZZ_FRAMES
/// (for example to 20000) for the full run.
/// </summary>
public sealed class FuzzTests : IAsyncLifetime
{
    public const string FramesVariable = "QUILLON_FUZZ_FRAMES";
    /// <summary>
    /// A constant seed repeats the picks and mutations as long as the host answers or closes at the
    /// same messages, since the garbage datagrams draw from the same Random only after an answer.
    /// </summary>
    private const int Seed = 20_260_301;

    private readonly List<NetPlayer> _players = [];
    private HostFixture _host = null!;

    public async Task InitializeAsync() => _host = await HostFixture.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var player in _players)
        {
            player.Dispose();
        }

        await _host.DisposeAsync();
    }

    [Fact]
    public async Task Every_mutated_message_is_answered_or_closed_while_the_players_play_on()
    {
        var frames = int.TryParse(Environment.GetEnvironmentVariable(FramesVariable), out var asked) && asked > 0 ? asked : 400;
        var (players, runners) = TwoPlayersInARelaySession();
        var random = new Random(Seed);
        var seeds = SeedMessages();
        GC.Collect();
        // The host runs in this process, so the figure covers the host, the players and the test
        // together; a forced collection here and at the end leaves mostly live objects in the
        // difference.
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        var relay = new IPEndPoint(IPAddress.Loopback, _host.Host.RelayPort);
        var (answered, closed) = (0, 0);
        RawSocket? socket = null;
        try
        {
            for (var i = 0; i < frames; i++)
            {
                // A close is a valid outcome, and the next message then gets a fresh socket; after
                // an answer the same socket stays in use with whatever state earlier messages left
                // on it.
                if (socket is null || socket.State != WebSocketState.Open)
                {
                    socket?.Dispose();
                    socket = await RawSocket.OpenAsync(_host.Host.ServicesEndPoint.Port);
                }

                await socket.SendAsync(Mutate(random, seeds[random.Next(seeds.Length)]));
                var reply = await socket.AnswerAsync(TimeSpan.FromSeconds(10));
                Assert.True(reply.Frame is not null || reply.Closed is not null, $"message {i} got neither an answer nor a close");
                (answered, closed) = reply.Frame is not null ? (answered + 1, closed) : (answered, closed + 1);
                // A datagram of 1 to 1,499 random bytes follows when the index divides by three
                // and the message was answered; nothing waits for a reply to it.
                if (reply.Frame is not null && i % 3 == 0)
                {
                    var garbage = new byte[random.Next(1, 1500)];
                    random.NextBytes(garbage);
                    await udp.SendAsync(garbage, relay);
                }

                if (i % 16 == 0)
                {
                    Play(players, runners);
                }
            }
        }
        finally
        {
            socket?.Dispose();
        }

        var elapsed = clock.Elapsed;
        Console.WriteLine($"fuzz: {frames} messages in {elapsed.TotalSeconds:F1} s, {answered} answered, {closed} closed");
        GC.Collect();
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - memoryBefore < 256L * 1024 * 1024, "the host's memory grew past 256 MiB");
        Assert.DoesNotContain("failed on connection", _host.Log.AllText);

        // The slower runner sets the mark: highest keys 120 and 118 give 118, and both must then
        // reach 148. DefaultIfEmpty(0) makes a runner without sets count as 0, where Max alone
        // would throw. Thirty lies past the 20 ticks that Play sends ahead.
        var confirmedBefore = runners.Min(r => r.Sets.Keys.DefaultIfEmpty(0).Max());
        var until = Stopwatch.StartNew();
        while (runners.Min(r => r.Sets.Keys.DefaultIfEmpty(0).Max()) < confirmedBefore + 30 && until.Elapsed < TimeSpan.FromSeconds(10))
        {
            Play(players, runners);
            Thread.Sleep(5);
        }

        // The loop also ends on its time limit, so the target is checked again.
        Assert.True(runners.Min(r => r.Sets.Keys.DefaultIfEmpty(0).Max()) >= confirmedBefore + 30, "the relay session stopped");
        var late = _host.Player("after the storm");
        _players.Add(late);
        Assert.NotNull(late.LogIn("device-after"));
        // Expect throws on an error or a timeout, so getting past it already shows that the host
        // answered a valid request.
        Assert.Equal(late.Id, late.Expect<Services.Backend.GetTimeResult>((ok, fail) => late.Backend.GetTime(new GetTimeRequest(), ok, fail)) is not null ? late.Id : null);
    }

    private static byte[][] SeedMessages()
    {
        byte[] Message<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, TRequest request) =>
            new ServiceFrame(operation.Kind, 1, RecordValues.Write(request)).Encode();

        // Twelve rounds leave the integer inside twelve arrays; the last seed sends this as the
        // body of a Ping in place of a PingBody.
        var nested = TypedValue.Int32(1);
        for (var i = 0; i < 12; i++)
        {
            nested = TypedValue.Array(nested);
        }

        return
        [
            Message(ServiceOperations.Ping, new PingBody(5)),
            Message(ServiceOperations.LoginWithCustomId, new DeviceLoginRequest { Id = "fuzz-device", CreateAccount = false, InfoRequestParameters = CombinedInfoRequest.Everything }),
            Message(ServiceOperations.Authenticate, new AuthenticateRequest("0123456789ABCDEF", new string('A', 64))),
            Message(ServiceOperations.GetUserData, new GetUserDataRequest()),
            Message(ServiceOperations.CreateRoom, new CreateRoomRequest { Name = "fuzz", Options = new RoomOptions { MaxPlayers = 4, CustomProperties = TypedValueMap.Of(("a", TypedValue.TextArray(["x", "y"]))) } }),
            Message(ServiceOperations.Publish, new ChatPublishRequest { Channel = "fuzz", Payload = TypedValue.Map(TypedValueMap.Of(("k", TypedValue.Bytes([1, 2, 3])))) }),
            Message(ServiceOperations.SendAccountRecoveryEmail, new SendAccountRecoveryEmailRequest { Email = "fuzz@example.com" }),
            new ServiceFrame(ServiceOperations.Ping.Kind, 2, nested).Encode(),
        ];
    }

    /// <summary>One mutation of a valid message: cut short, bytes flipped, a tag replaced, a huge count put in, or grown past the bound.</summary>
    private static byte[] Mutate(Random random, byte[] message)
    {
        // Works on a copy, because the seeds are picked again and changes made in place would pile
        // up.
        var bytes = message.ToArray();
        switch (random.Next(6))
        {
            case 0:
                // Keeps 0 to length - 1 bytes, so at least one is lost and the message may be
                // empty.
                return bytes[..random.Next(bytes.Length)];
            case 1:
                // One to four single-bit flips; two that hit the same bit cancel out, so the
                // message can come out unchanged.
                for (var i = random.Next(1, 5); i > 0; i--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                return bytes;
            case 2:
                bytes[random.Next(Math.Min(bytes.Length, ServiceFrame.HeaderBytes + 1), bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case 3:
                var at = random.Next(ServiceFrame.HeaderBytes, bytes.Length);
                // Inserts five bytes and overwrites none: a message of 40 bytes becomes 45, and
                // what follows the insertion point moves five places on.
                return [.. bytes[..at], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. bytes[at..]];
            case 4:
                // One draw in 40 sends 71,680 zero bytes, about one message in 240 overall; the
                // other draws send the seed unaltered, so valid requests are mixed in.
                return random.Next(40) == 0 ? new byte[70 * 1024] : bytes;
            default:
                // A kind the host may or may not serve, with the rest intact.
                bytes[0] = (byte)random.Next(256);
                return bytes;
        }
    }

    private (NetPlayer[] Players, RelayRunner[] Runners) TwoPlayersInARelaySession()
    {
        // ToArray runs the log-ins once; left lazy, each pass over players would make and log in
        // new ones. A player is listed before it logs in, so a failed log-in still gets it
        // disposed.
        var players = new[] { "first", "second" }.Select(name =>
        {
            var player = _host.Player(name);
            _players.Add(player);
            player.LogIn("device-" + name);
            player.ConnectRealtime();
            return player;
        }).ToArray();
        players[0].Expect<RealtimeRoom>((ok, fail) => players[0].Realtime.CreateRoom(new CreateRoomRequest { Name = "played", Options = new RoomOptions { MaxPlayers = 2, Plugins = [LockstepRelayPlugin.PluginName] } }, ok, fail));
        players[1].Expect<RealtimeRoom>((ok, fail) => players[1].Realtime.JoinRoom(new JoinRoomRequest { Name = "played" }, ok, fail));
        Assert.Null(players[0].TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([9])))).Error);
        var runners = players.Select((p, i) => new RelayRunner((IRelayEndpoint)p.Realtime.CurrentRoom!.RelayLink!, (byte)(1 + i))).ToArray();
        foreach (var runner in runners)
        {
            runner.Hello();
        }

        var started = Stopwatch.StartNew();
        while (!runners.All(r => r.Sets.Count > 0) && started.Elapsed < TimeSpan.FromSeconds(10))
        {
            Play(players, runners);
            Thread.Sleep(5);
        }

        Assert.All(runners, r => Assert.NotEmpty(r.Sets));
        return (players, runners);
    }

    /// <summary>A step of the two players: what they heard, and inputs up to a little ahead of what the relay confirmed.</summary>
    private static void Play(NetPlayer[] players, RelayRunner[] runners)
    {
        foreach (var player in players)
        {
            player.Pump();
        }

        foreach (var runner in runners)
        {
            runner.Pump();
            var confirmed = runner.Sets.Keys.DefaultIfEmpty(0).Max();
            // Sends nothing before the welcome. With 40 confirmed and SentTick at 45 it sends
            // until SentTick is 60, and it relies on SendNext raising SentTick. While nothing more
            // is confirmed, later calls send nothing.
            while (runner.Welcomed && runner.SentTick < confirmed + 20)
            {
                runner.SendNext();
            }
        }
    }
}
