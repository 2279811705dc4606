using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Quillon.Services.Network;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Time;
using Quillon.Services.Values;

namespace Quillon.Server.Tests;

/// <summary>
/// What the host does with sockets that do nothing useful: no login in time, no answer to its pings, too many from
/// one address; and with garbage datagrams at the relay port.
/// </summary>
public sealed partial class ConnectionTests
{
    private static readonly DateTime Start = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task A_socket_without_a_login_is_closed_once_the_login_time_has_passed_on_the_host_clock()
    {
        var clock = new ManualServiceClock(Start);
        await using var host = await HostFixture.StartAsync(clock);
        using var silent = await RawSocket.OpenAsync(host.Host.ServicesEndPoint.Port);
        using var player = host.Player("logged-in");
        player.LogIn("device-logged-in");
        await WaitAsync(() => host.Host.OpenSockets == 2, "both sockets open");

        // A ping is no login: the time runs on.
        clock.Advance(TimeSpan.FromSeconds(host.Host.Settings.LoginSeconds - 1));
        await silent.SendAsync(Ping(1));
        Assert.Equal(ServiceFrame.ResultKind, (await silent.AnswerAsync()).Frame?.Kind);
        host.Host.Upkeep();
        Assert.Equal(WebSocketState.Open, silent.State);

        clock.Advance(TimeSpan.FromSeconds(1));
        host.Host.Upkeep();
        var closed = await silent.AnswerAsync();
        Assert.Null(closed.Frame);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, closed.Closed);

        await WaitAsync(() => host.Host.OpenSockets == 1, "the silent socket gone");
        // The logged-in socket is older than the login time and goes on.
        player.Expect<Services.Backend.GetTimeResult>((ok, fail) => player.Backend.GetTime(new Services.Backend.GetTimeRequest(), ok, fail));
        Assert.Contains(host.Log.Lines, line => line.Contains("made no login within", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_socket_that_answers_no_ping_is_closed_after_the_idle_time_and_a_quiet_one_that_answers_stays()
    {
        // The manual clock never moves, so no login time runs out here; the pings run on real time.
        var settings = ServerSettings.Default with { IdleSeconds = 4 };
        await using var host = await HostFixture.StartAsync(new ManualServiceClock(Start), settings);
        var port = host.Host.ServicesEndPoint.Port;
        using var quiet = await RawSocket.OpenAsync(port);
        var pending = quiet.NextAsync(TimeSpan.FromSeconds(60));

        using var deaf = new TcpClient();
        await deaf.ConnectAsync(IPAddress.Loopback, port);
        var stream = deaf.GetStream();
        await UpgradeAsync(stream, port);
        var pings = await ReadUntilClosedAsync(stream, TimeSpan.FromSeconds(30));
        Assert.True(pings >= 1, "the host pinged before it gave up");

        // The quiet socket has sent nothing for longer than the deaf one lived; its answers to the pings kept it.
        Assert.False(pending.IsCompleted);
        Assert.Equal(WebSocketState.Open, quiet.State);
        await quiet.SendAsync(Ping(2));
        var answer = await pending;
        Assert.Equal(ServiceFrame.ResultKind, answer.Frame?.Kind);
    }

    [Fact]
    public async Task An_address_holds_at_most_its_sockets_and_the_next_is_refused_before_the_upgrade()
    {
        await using var host = await HostFixture.StartAsync(new ManualServiceClock(Start));
        var port = host.Host.ServicesEndPoint.Port;
        var cap = host.Host.Settings.SocketsPerAddress;
        Assert.Equal(64, cap);
        var held = new List<RawSocket>();
        try
        {
            for (var i = 0; i < cap; i++)
            {
                held.Add(await RawSocket.OpenAsync(port));
            }

            var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawSocket.OpenAsync(port));
            Assert.Contains("429", refused.Message, StringComparison.Ordinal);
            Assert.Equal(1, host.Host.RefusedSockets);

            // One let go makes room for one more.
            held[0].Dispose();
            held.RemoveAt(0);
            // The address's slot is free once the socket is wholly closed, a little after it leaves the open ones.
            await WaitAsync(() => host.Host.OpenSockets == cap - 1 && host.Host.SocketsHeldBy(IPAddress.Loopback) == cap - 1, "the released socket gone");
            held.Add(await RawSocket.OpenAsync(port));
            await held[^1].SendAsync(Ping(3));
            Assert.Equal(ServiceFrame.ResultKind, (await held[^1].AnswerAsync()).Frame?.Kind);
        }
        finally
        {
            held.ForEach(socket => socket.Dispose());
        }
    }

    [Fact]
    public async Task Garbage_datagrams_at_the_relay_port_are_counted_in_a_few_lines_not_written_one_by_one()
    {
        var host = await HostFixture.StartAsync();
        const int Datagrams = 3000;
        var heardBefore = UdpRelayServer.TransportLines;
        using (var udp = new UdpClient(AddressFamily.InterNetwork))
        {
            var relay = new IPEndPoint(IPAddress.Loopback, host.Host.RelayPort);
            var random = new Random(29);
            for (var i = 0; i < Datagrams; i++)
            {
                var garbage = new byte[random.Next(1, 1300)];
                random.NextBytes(garbage);
                await udp.SendAsync(garbage, relay);
                if (i % 100 == 99)
                {
                    // Loopback drops what its buffer cannot hold; a breath now and then lets most of them arrive.
                    await Task.Yield();
                }
            }
        }

        await WaitAsync(() => UdpRelayServer.TransportLines - heardBefore >= 100, "the transport complaining about the garbage");
        var heard = UdpRelayServer.TransportLines - heardBefore;
        await host.DisposeAsync();

        var counted = host.Log.Lines.Where(line => line.Contains("The UDP transport wrote", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(counted);
        Assert.True(counted.Count <= 20, $"{counted.Count} transport lines for {heard} complaints:\n{string.Join("\n", counted)}");
        Assert.True(host.Log.Lines.Length < 100, $"{host.Log.Lines.Length} log lines in all");
        // Every complaint this host heard is in a count (other hosts of the process may add theirs).
        Assert.True(counted.Sum(line => long.Parse(CountOf().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)) >= heard);
    }

    private static byte[] Ping(uint id) =>
        BoundsTests.Frame(ServiceOperations.Ping.Kind, id, TypedValueCodec.Encode(RecordValues.Write(new PingBody(id))));

    private static async Task WaitAsync(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < NetPlayer.Patience, what + " did not happen");
            await Task.Delay(10);
        }
    }

    /// <summary>The WebSocket upgrade by hand, so nothing answers the host's pings afterwards.</summary>
    private static async Task UpgradeAsync(NetworkStream stream, int port)
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var request = $"GET {ServiceHost.ServicesPath} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            Assert.Equal(1, await stream.ReadAsync(one));
            head.Add(one[0]);
        }

        Assert.StartsWith("HTTP/1.1 101", Encoding.ASCII.GetString([.. head]), StringComparison.Ordinal);
    }

    /// <summary>Reads the host's frames without answering any until it ends the connection; the pings among them.</summary>
    private static async Task<int> ReadUntilClosedAsync(NetworkStream stream, TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        var pings = 0;
        var header = new byte[2];
        try
        {
            while (true)
            {
                if (!await ReadExactlyOrEndAsync(stream, header, timeout.Token))
                {
                    return pings;
                }

                pings += (header[0] & 0x0F) == 0x9 ? 1 : 0;
                var length = (long)(header[1] & 0x7F);
                if (length >= 126)
                {
                    var extended = new byte[length == 126 ? 2 : 8];
                    if (!await ReadExactlyOrEndAsync(stream, extended, timeout.Token))
                    {
                        return pings;
                    }

                    length = extended.Aggregate(0L, (value, b) => (value << 8) | b);
                }

                if (length > 0 && !await ReadExactlyOrEndAsync(stream, new byte[length], timeout.Token))
                {
                    return pings;
                }
            }
        }
        catch (IOException)
        {
            return pings;
        }
    }

    private static async Task<bool> ReadExactlyOrEndAsync(NetworkStream stream, byte[] buffer, CancellationToken token)
    {
        try
        {
            await stream.ReadExactlyAsync(buffer, token);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"\"" (\d+) times")]
    private static partial Regex CountOf();
}
