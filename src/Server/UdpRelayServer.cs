using System.Net;
using LiteNetLib;
using Quillon.Services.Calls;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;

namespace Quillon.Server;

/// <summary>
/// The relay's UDP side: a peer connects with a relay ticket's token as its request data, and once the ticket
/// is taken up its link is attached to the relay under the member and room the ticket names. Inputs and pings
/// come unreliable-sequenced, the rest reliable-ordered. A packet larger than the bounds is counted and dropped,
/// as is a connection request without a live ticket; the transport's own complaints (a datagram that does not
/// read) are counted and written as one line per kind and interval (<see cref="RelayTransportLog"/>). Polled on the relay thread, just before the relay's tick.
/// </summary>
public sealed class UdpRelayServer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly LockstepRelay _relay;
    private readonly RelayTickets _tickets;
    private readonly int _maxPacketBytes;
    private readonly ILogSink _log;
    private readonly IDisposable _transportLog;
    private long _refusedConnections;
    private long _droppedPackets;

    public UdpRelayServer(LockstepRelay relay, RelayTickets tickets, int maxPacketBytes, ILogSink log)
    {
        _relay = relay;
        _tickets = tickets;
        _maxPacketBytes = maxPacketBytes;
        _log = log;
        _transportLog = RelayTransportLog.Attach(log);
        _manager = new NetManager(_listener) { DisconnectTimeout = 10_000, AutoRecycle = false, MtuOverride = RelayWire.TransportMtu };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += (peer, _) => (peer.Tag as UdpRelayEndpoint)?.MarkClosed();
    }

    public int Port => _manager.LocalPort;

    /// <summary>Connection requests without a live ticket, refused.</summary>
    public long RefusedConnections => Interlocked.Read(ref _refusedConnections);

    /// <summary>Packets larger than the bounds (or empty), dropped.</summary>
    public long DroppedPackets => Interlocked.Read(ref _droppedPackets);

    public bool Start(IPAddress address, int port) =>
        address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? _manager.Start(IPAddress.Any, address, port)
            : _manager.Start(address, IPAddress.IPv6None, port);

    public void Poll() => _manager.PollEvents();

    /// <summary>Sends what the tick queued now rather than at the transport's next update, 15 ms later at worst.</summary>
    public void Flush() => _manager.TriggerUpdate();

    /// <summary>The transport's own lines heard in this process (a datagram that does not read is one), each counted, never written alone.</summary>
    public static long TransportLines => RelayTransportLog.Heard;

    public void Dispose()
    {
        _manager.Stop();
        _transportLog.Dispose();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (!_tickets.TryRedeem(request.Data.GetRemainingBytesSpan(), out var room, out var userId))
        {
            Interlocked.Increment(ref _refusedConnections);
            request.RejectForce();
            return;
        }

        var peer = request.Accept();
        var endpoint = new UdpRelayEndpoint(peer);
        peer.Tag = endpoint;
        if (!_relay.Attach(room, userId, endpoint))
        {
            endpoint.Close();
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var bytes = reader.GetRemainingBytesSpan();
        var reliable = method == DeliveryMethod.ReliableOrdered;
        if (peer.Tag is not UdpRelayEndpoint endpoint || bytes.Length == 0 || bytes.Length > (reliable ? RelayWire.MaxMessageBytes : _maxPacketBytes))
        {
            Interlocked.Increment(ref _droppedPackets);
        }
        else if (!endpoint.Enqueue(bytes, reliable ? RelayChannel.ReliableOrdered : RelayChannel.UnreliableSequenced))
        {
            _log.Write(ServiceLogLevel.Warning, "Relay", $"A relay link sent faster than the relay reads; it is closed");
        }

        reader.Recycle();
    }
}
