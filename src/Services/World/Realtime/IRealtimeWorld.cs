using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Quillon.Services.World.Realtime;

/// <summary>
/// The realtime operations a client's connection is served by: the world itself in process, or a host's world
/// behind a socket. Answers and notices may come from any thread, in the order the world produced them.
/// </summary>
public interface IRealtimeWorld
{
    void Connect(RealtimeConnectRequest? request, IRealtimeSessionSink sink, Action<ServiceOutcome<RealtimeSession>> answer);

    void Disconnect(RealtimeSession session);

    (int Players, int InRooms) Counts(RealtimeSession session);

    void CreateRoom(RealtimeSession session, CreateRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer);

    void JoinRoom(RealtimeSession session, JoinRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer);

    void JoinRandomRoom(RealtimeSession session, JoinRandomRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer);

    void LeaveRoom(RealtimeSession session, LeaveRoomRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer);

    void SetRoomProperties(RealtimeSession session, SetRoomPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer);

    void SetActorProperties(RealtimeSession session, SetActorPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer);

    void SetRoomOptions(RealtimeSession session, SetRoomOptionsRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer);

    void FindRoom(RealtimeSession session, FindRoomRequest? request, Action<ServiceOutcome<RoomLookup>> answer);
}
