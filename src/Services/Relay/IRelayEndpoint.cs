using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Relay;

/// <summary>
/// One end of a relay link: the relay holds one per member, the client the other. The in-process link
/// implements it; a UDP transport implements it the same way, inputs and pings on its unreliable
/// sequenced channel and everything else on its reliable ordered one. Either end may be used from its
/// own thread.
/// </summary>
public interface IRelayEndpoint
{
    /// <summary>False once either end closed the link.</summary>
    bool IsOpen { get; }

    /// <summary>Sends one message; on a closed link it is dropped.</summary>
    void Send(RelayChannel channel, ReadOnlySpan<byte> message);

    /// <summary>
    /// Copies the next message that has arrived into <paramref name="buffer"/> (which holds
    /// <see cref="RelayWire.MaxMessageBytes"/>); false when none has.
    /// </summary>
    bool TryReceive(Span<byte> buffer, out int length, out RelayChannel channel);

    void Close();
}

/// <summary>
/// The relay's end of a link that says when it has something to read: the relay then serves a room only when one of
/// its links woke it or one of its times came, instead of asking every link of every room on every tick. An end
/// that cannot say (a link that delays its messages) is asked on every tick, as before.
/// </summary>
public interface IWakingRelayEndpoint : IRelayEndpoint
{
    /// <summary>
    /// Set by the relay when it binds the link, cleared when it lets it go; the link calls it, from any thread,
    /// after a message became readable and when it closed.
    /// </summary>
    Action? Wake { set; }
}
