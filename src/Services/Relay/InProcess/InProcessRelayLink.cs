using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Services.Relay.InProcess;

/// <summary>
/// A relay link inside one process: two directions on the services' clock, each with its own seeded
/// <see cref="LinkConditions"/>, so tests can make inputs late, jittered and lost in a repeatable way.
/// </summary>
public sealed class InProcessRelayLink
{
    private readonly LinkDirection _toRelay;
    private readonly LinkDirection _toClient;
    private readonly WakingEnd? _wakingRelay;
    private volatile bool _closed;

    public InProcessRelayLink(IServiceClock clock, LinkConditions? toRelay = null, LinkConditions? toClient = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _toRelay = new LinkDirection(clock, toRelay ?? LinkConditions.Perfect, Close);
        _toClient = new LinkDirection(clock, toClient ?? LinkConditions.Perfect, Close);
        // Without delay or jitter a message is readable the moment it is sent, so the relay's end can wake it then.
        var prompt = toRelay is null || (toRelay.Delay == TimeSpan.Zero && toRelay.Jitter == TimeSpan.Zero);
        var relay = prompt ? new WakingEnd(this, _toClient, _toRelay) : new End(this, _toClient, _toRelay);
        _wakingRelay = relay as WakingEnd;
        Client = new End(this, _toRelay, _toClient, _wakingRelay);
        Relay = relay;
    }

    /// <summary>The client's end: sends towards the relay, receives from it.</summary>
    public IRelayEndpoint Client { get; }

    /// <summary>The relay's end.</summary>
    public IRelayEndpoint Relay { get; }

    /// <summary>Unreliable messages the conditions dropped, towards the relay and towards the client.</summary>
    public (int ToRelay, int ToClient) Lost => (_toRelay.Lost, _toClient.Lost);

    /// <summary>False once either end closed it or a direction overflowed (which closes it).</summary>
    public bool IsOpen => !_closed;

    public void Close()
    {
        _closed = true;
        _wakingRelay?.Woken();
    }

    /// <param name="peer">The other end when it wants to hear of what this one sends.</param>
    private class End(InProcessRelayLink link, LinkDirection outgoing, LinkDirection incoming, WakingEnd? peer = null) : IRelayEndpoint
    {
        public bool IsOpen => link.IsOpen;

        public void Send(RelayChannel channel, ReadOnlySpan<byte> message)
        {
            if (link.IsOpen)
            {
                outgoing.Send(channel, message);
                peer?.Woken();
            }
        }

        public bool TryReceive(Span<byte> buffer, out int length, out RelayChannel channel)
        {
            // What arrived before the close is still read; a closed link has nothing more.
            return incoming.TryReceive(buffer, out length, out channel);
        }

        public void Close() => link.Close();
    }

    private sealed class WakingEnd(InProcessRelayLink link, LinkDirection outgoing, LinkDirection incoming) : End(link, outgoing, incoming), IWakingRelayEndpoint
    {
        private volatile Action? _wake;

        public Action? Wake
        {
            set => _wake = value;
        }

        public void Woken() => _wake?.Invoke();
    }
}
