using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Quillon.Services.World.Realtime;

/// <summary>
/// Where the world sends one connection's notices: the in-process client queues them for its pump, a network
/// host writes them to the socket. Called under the world's lock, so it must only queue.
/// </summary>
public interface IRealtimeSessionSink
{
    void RoomChanged(RealtimeRoomNotice notice);

    /// <summary>The world ended the session (the player connected again elsewhere, or the world stopped).</summary>
    void Disconnected(DisconnectCause cause);
}
