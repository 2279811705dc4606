using LiteNetLib;
using LiteNetLib.Utils;
using Quillon.Services.Calls;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Network.Client;

/// <summary>
/// A runner's link to a standalone host's relay over UDP: it connects with the single-use token of the room's
/// ticket at once, sends inputs and pings unreliable-sequenced and everything else reliable-ordered (large
/// messages fragmented). The transport's own thread takes in what arrives, at once and not when the game next asks,
/// and says so through <see cref="Arrived"/>; a send goes out at once rather than at the transport's next period.
/// Reliable messages sent before the connection is up wait for it, sent by the thread that sends.
/// </summary>
public sealed class UdpRelayLink : IRelayEndpoint, IRelayArrivals
{
    private const int MaxWaiting = 64;

    private readonly EventBasedNetListener _listener = new();
    /// <summary>How often the transport sends what is queued (its default is 15 ms): an input leaves within 5 ms of its tick.</summary>
    public const int SendPeriodMilliseconds = 5;

    private readonly NetManager _manager;
    private readonly NetPeer? _peer;
    private readonly RelayInbox _received = new();
    private readonly Queue<byte[]> _waiting = new();

    // What was sent while connecting is flushed when the link comes up (on the transport's thread) or by the next send;
    // one lock keeps the two from reordering the stream.
    private readonly object _sendGate = new();
    private readonly ILogSink _log;
    private readonly string _address;
    private volatile bool _closed;
    private volatile string? _endedBecause;
    private bool _endLogged;

    public UdpRelayLink(string host, int port, ReadOnlySpan<byte> token, ILogSink? log = null)
    {
        _log = log ?? NullLogSink.Instance;
        _address = $"{host}:{port}";
        // The transport sends what waits every few milliseconds, merged into one datagram with the acknowledgements;
        // its events run on its own thread, so what arrives is there for the reader without a poll.
        _manager = new NetManager(_listener)
        {
            DisconnectTimeout = 10_000,
            AutoRecycle = false,
            MtuOverride = RelayWire.TransportMtu,
            UpdateTime = SendPeriodMilliseconds,
            UnsyncedEvents = true,
        };
        _listener.NetworkReceiveEvent += Received;
        _listener.PeerConnectedEvent += peer =>
        {
            // A hello said while connecting must not wait for a later send that may never come.
            lock (_sendGate)
            {
                Flush(peer);
            }
        };
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            // Logged by the user's thread on its next call: the log is not the transport thread's to write.
            if (!_closed)
            {
                _endedBecause = info.Reason.ToString();
            }

            _closed = true;
            Arrived?.Invoke();
        };
        if (!_manager.Start())
        {
            _closed = true;
            _log.Write(ServiceLogLevel.Error, "Network", "The relay link could not open a UDP socket");
            return;
        }

        _peer = _manager.Connect(NetUtils.MakeEndPoint(host, port), token);
        _closed = _peer is null;
    }

    public bool IsOpen => !_closed;

    public event Action? Arrived;

    /// <summary>The transport's own round trip in milliseconds; 0 before it is connected.</summary>
    public int RoundTripMilliseconds => _peer is { ConnectionState: ConnectionState.Connected } peer ? peer.RoundTripTime : 0;

    public void Send(RelayChannel channel, ReadOnlySpan<byte> message)
    {
        LogEnd();
        if (_closed || _peer is not { } peer)
        {
            return;
        }

        lock (_sendGate)
        {
            Flush(peer);
            if (peer.ConnectionState == ConnectionState.Connected && _waiting.Count == 0)
            {
                peer.Send(message, channel == RelayChannel.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
            }
            else if (channel == RelayChannel.ReliableOrdered && _waiting.Count < MaxWaiting)
            {
                _waiting.Enqueue(message.ToArray());
                return;
            }
        }

        // An input waits for no send period: the round trip is the whole of its cost.
        _manager.TriggerUpdate();
    }

    public bool TryReceive(Span<byte> buffer, out int length, out RelayChannel channel) => _received.TryTake(buffer, out length, out channel);

    public void Close()
    {
        _closed = true;
        _manager.Stop();
    }

    private void LogEnd()
    {
        if (_endedBecause is { } reason && !_endLogged)
        {
            _endLogged = true;
            _log.Write(ServiceLogLevel.Warning, "Network", $"The relay link to {_address} ended: {reason}");
        }
    }

    private void Flush(NetPeer peer)
    {
        while (peer.ConnectionState == ConnectionState.Connected && _waiting.TryDequeue(out var message))
        {
            peer.Send(message, DeliveryMethod.ReliableOrdered);
        }
    }

    private void Received(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var bytes = reader.GetRemainingBytesSpan();
        if (bytes.Length > 0 && bytes.Length <= RelayWire.MaxMessageBytes)
        {
            _received.Add(bytes, method == DeliveryMethod.ReliableOrdered ? RelayChannel.ReliableOrdered : RelayChannel.UnreliableSequenced);
        }

        reader.Recycle();
        Arrived?.Invoke();
    }
}
