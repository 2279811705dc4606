namespace Quillon.Services.Relay;

/// <summary>
/// An endpoint whose transport reads datagrams on a thread of its own. It says so on that thread as soon as a
/// message is there to take, or the link ended, so a reader need not wait for the next frame of its user.
/// </summary>
public interface IRelayArrivals
{
    /// <summary>Raised on the transport's thread after a message arrived or the link ended; handlers must be quick.</summary>
    event Action? Arrived;
}
