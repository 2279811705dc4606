/*
 * Forwards TCP and UDP traffic between clients and a host with an artificial delay. The
 * constructor binds the ports, and Start sets the targets and launches two background loops.
 * AcceptAsync pairs each TCP client with an upstream connection and runs one PipeAsync per
 * direction; RelayFromClientsAsync gives each UDP sender an upstream socket, whose replies
 * RelayToClientAsync brings back. DelayDirection decides when a chunk is due and counts its bytes,
 * which Totals adds up. The loops share one clock and one cancellation token, which Dispose
 * triggers.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillon.NetBench;

/// <summary>
/// A loopback proxy in front of the host: a TCP port for the services' WebSockets and a UDP port for the relay,
/// each client's traffic delayed both ways by half the round trip and a seeded jitter, its bytes counted per client
/// (headers included: 40 bytes a TCP chunk, 28 a datagram). Everything stays on 127.0.0.1.
/// </summary>
internal sealed class DelayProxy : IDisposable
{
    private const int TcpHeader = 40;
    private const int UdpHeader = 28;

    /// <summary>
    /// Port 0 lets the system pick a free port; ServicesPort and RelayPort read back the one
    /// chosen.
    /// </summary>
    private readonly TcpListener _tcp = new(IPAddress.Loopback, 0);
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private IPEndPoint _servicesTarget = new(IPAddress.Loopback, 0);
    private IPEndPoint _relayTarget = new(IPAddress.Loopback, 0);
    private readonly int _halfRtt;
    private readonly int _jitter;
    /// <summary>
    /// Due times are milliseconds on this clock, so every wait must be worked out against it and no
    /// other.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Keyed by the sender's address and port. Entries stay until the end, so the bytes of a client
    /// that has gone quiet still count in Totals.
    /// </summary>
    private readonly ConcurrentDictionary<IPEndPoint, (UdpClient Upstream, DelayDirection Up, DelayDirection Down)> _relayClients = new();
    private readonly List<(DelayDirection Up, DelayDirection Down)> _tcpClients = [];
    private int _seed;

    /// <summary>Takes its two ports at once, so the host can name the relay's in its tickets; <see cref="Start"/> forwards.</summary>
    public DelayProxy(int rttMs, int jitterMs, int seed)
    {
        // Whole milliseconds only: a round trip of 75 gives 37 each way, 74 in all.
        _halfRtt = rttMs / 2;
        _jitter = jitterMs;
        _seed = seed;
        _tcp.Start();
    }

    public void Start(IPEndPoint services, IPEndPoint relay)
    {
        _servicesTarget = services;
        _relayTarget = relay;
        // Both loops read the targets, so those are set first. The tasks are not awaited; they run
        // until Dispose cancels them.
        _ = AcceptAsync();
        _ = RelayFromClientsAsync();
    }

    public int ServicesPort => ((IPEndPoint)_tcp.LocalEndpoint).Port;

    public int RelayPort => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    /// <summary>Bytes from all clients towards the host, and back, headers included.</summary>
    public (long Up, long Down) Totals()
    {
        // The lock guards the list, which AcceptAsync may be extending. The concurrent dictionary
        // needs none, and traffic goes on during the sum, so the totals are a running figure.
        lock (_tcpClients)
        {
            return (_tcpClients.Sum(c => c.Up.Bytes) + _relayClients.Values.Sum(c => c.Up.Bytes),
                _tcpClients.Sum(c => c.Down.Bytes) + _relayClients.Values.Sum(c => c.Down.Bytes));
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that pending waits end; closing the sockets then raises only
        // exceptions that the loops treat as a normal end.
        _stopping.Cancel();
        _tcp.Stop();
        _udp.Dispose();
        foreach (var client in _relayClients.Values)
        {
            client.Upstream.Dispose();
        }
    }

    /// <summary>
    /// Gives each direction its own jitter sequence: from a starting seed of 5, the first client
    /// gets 6 for up and 7 for down. The increment is atomic because the TCP and UDP loops both
    /// come here.
    /// </summary>
    private DelayDirection Direction(bool keepOrder, int header) => new(_halfRtt, _jitter, Interlocked.Increment(ref _seed), keepOrder, header);

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _tcp.AcceptTcpClientAsync(_stopping.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            var upstream = new TcpClient();
            await upstream.ConnectAsync(_servicesTarget);
            // Turns off Nagle's algorithm on both sides, which could hold back small writes and
            // add a delay beyond the configured one.
            client.NoDelay = upstream.NoDelay = true;
            var (up, down) = (Direction(true, TcpHeader), Direction(true, TcpHeader));
            lock (_tcpClients)
            {
                _tcpClients.Add((up, down));
            }

            _ = PipeAsync(client.GetStream(), upstream.GetStream(), up);
            _ = PipeAsync(upstream.GetStream(), client.GetStream(), down);
        }
    }

    /// <summary>
    /// Carries one direction of a connection. The next read starts only after the current chunk is
    /// written, which keeps the bytes in order.
    /// </summary>
    private async Task PipeAsync(NetworkStream from, NetworkStream to, DelayDirection direction)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(buffer, _stopping.Token);
                if (read == 0)
                {
                    // A read of 0 means the sender has finished. Only the sending half is shut, so
                    // the opposite direction can still deliver its remaining data.
                    to.Socket.Shutdown(SocketShutdown.Send);
                    return;
                }

                var chunk = buffer[..read];
                var wait = direction.DueAt(_clock.ElapsedMilliseconds, read) - _clock.ElapsedMilliseconds;
                if (wait > 0)
                {
                    await Task.Delay((int)wait, _stopping.Token);
                }

                await to.WriteAsync(chunk, _stopping.Token);
            }
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The opposite pipe uses the same two sockets, so closing both ends it as well.
            from.Socket.Close();
            to.Socket.Close();
        }
    }

    private async Task RelayFromClientsAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            UdpReceiveResult received;
            try
            {
                received = await _udp.ReceiveAsync(_stopping.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // The first datagram from a sender opens an upstream socket with its own local port,
            // which lets the relay tell clients apart and replies find their way back.
            var client = _relayClients.GetOrAdd(received.RemoteEndPoint, endpoint =>
            {
                var upstream = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
                var entry = (upstream, Direction(false, UdpHeader), Direction(false, UdpHeader));
                _ = RelayToClientAsync(endpoint, upstream, entry.Item3);
                return entry;
            });
            var due = client.Up.DueAt(_clock.ElapsedMilliseconds, received.Buffer.Length);
            // Not awaited, so datagrams wait side by side and may overtake: one due at 50 ms
            // leaves after a later one due at 47 ms.
            _ = SendLaterAsync(client.Upstream, received.Buffer, _relayTarget, due);
        }
    }

    private async Task RelayToClientAsync(IPEndPoint clientEndPoint, UdpClient upstream, DelayDirection down)
    {
        while (!_stopping.IsCancellationRequested)
        {
            UdpReceiveResult received;
            try
            {
                received = await upstream.ReceiveAsync(_stopping.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Replies leave through the shared socket, so the client sees them come from the port
            // it sent to.
            _ = SendLaterAsync(_udp, received.Buffer, clientEndPoint, down.DueAt(_clock.ElapsedMilliseconds, received.Buffer.Length));
        }
    }

    private async Task SendLaterAsync(UdpClient socket, byte[] datagram, IPEndPoint to, long due)
    {
        // A send that fails or is cancelled just drops its datagram, a loss UDP permits anyway.
        try
        {
            var wait = due - _clock.ElapsedMilliseconds;
            if (wait > 0)
            {
                await Task.Delay((int)wait, _stopping.Token);
            }

            await socket.SendAsync(datagram, to, _stopping.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
