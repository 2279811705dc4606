using LiteNetLib;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;

namespace Quillon.Server;

/// <summary>The relay's end of one member's UDP link: what his peer sent, queued for the relay's tick, and sends to him.</summary>
internal sealed class UdpRelayEndpoint(NetPeer peer) : IWakingRelayEndpoint
{
    private const int MaxQueued = 4096;

    private readonly RelayInbox _received = new();
    private volatile bool _closed;
    private volatile Action? _wake;

    public bool IsOpen => !_closed;

    public NetPeer Peer => peer;

    public Action? Wake
    {
        set => _wake = value;
    }

    /// <summary>Keeps what arrived for the next tick; false (and the link ends) for a peer that floods it.</summary>
    public bool Enqueue(ReadOnlySpan<byte> bytes, RelayChannel channel)
    {
        if (_received.Count >= MaxQueued)
        {
            Close();
            return false;
        }

        _received.Add(bytes, channel);
        _wake?.Invoke();
        return true;
    }

    public void Send(RelayChannel channel, ReadOnlySpan<byte> message)
    {
        if (_closed)
        {
            return;
        }

        try
        {
            peer.Send(message, channel == RelayChannel.UnreliableSequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        }
        catch (TooBigPacketException)
        {
            // An unreliable message is never larger than a datagram; one that is, is not sent.
        }
    }

    public bool TryReceive(Span<byte> buffer, out int length, out RelayChannel channel) => _received.TryTake(buffer, out length, out channel);

    public void MarkClosed()
    {
        _closed = true;
        _wake?.Invoke();
    }

    public void Close()
    {
        if (!_closed)
        {
            _closed = true;
            peer.Disconnect();
        }
    }
}
