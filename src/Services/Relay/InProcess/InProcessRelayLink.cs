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
    private volatile bool _closed;

    public InProcessRelayLink(IServiceClock clock, LinkConditions? toRelay = null, LinkConditions? toClient = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _toRelay = new LinkDirection(clock, toRelay ?? LinkConditions.Perfect);
        _toClient = new LinkDirection(clock, toClient ?? LinkConditions.Perfect);
        Client = new End(this, _toRelay, _toClient);
        Relay = new End(this, _toClient, _toRelay);
    }

    /// <summary>The client's end: sends towards the relay, receives from it.</summary>
    public IRelayEndpoint Client { get; }

    /// <summary>The relay's end.</summary>
    public IRelayEndpoint Relay { get; }

    /// <summary>Unreliable messages the conditions dropped, towards the relay and towards the client.</summary>
    public (int ToRelay, int ToClient) Lost => (_toRelay.Lost, _toClient.Lost);

    public bool IsOpen => !_closed && !_toRelay.Overflowed && !_toClient.Overflowed;

    public void Close() => _closed = true;

    private sealed class End(InProcessRelayLink link, LinkDirection outgoing, LinkDirection incoming) : IRelayEndpoint
    {
        public bool IsOpen => link.IsOpen;

        public void Send(RelayChannel channel, ReadOnlySpan<byte> message)
        {
            if (link.IsOpen)
            {
                outgoing.Send(channel, message);
            }
        }

        public bool TryReceive(Span<byte> buffer, out int length, out RelayChannel channel)
        {
            // What arrived before the close is still read; a closed link has nothing more.
            return incoming.TryReceive(buffer, out length, out channel);
        }

        public void Close() => link.Close();
    }
}
