using Quillon.Services.Calls;

namespace Quillon.Services.Realtime;

/// <summary>
/// One game's connection to the realtime room service. Every call takes a request, a result callback and an error
/// callback (either may be null); neither runs inside the call: answers and the events below wait for the pump,
/// in the order the service produced them. No call throws; a call in the wrong state answers an error.
/// The client's own view (state, room) changes only on the pump, except that a call puts the state into its
/// transition (Connecting, Joining, Leaving, Disconnecting) at once.
/// </summary>
public interface IRealtimeClient : IPumpedService
{
    RealtimeClientState State { get; }

    RealtimeTransportState TransportState { get; }

    /// <summary>Connected to the service, in a room or not.</summary>
    bool IsConnected { get; }

    /// <summary>Connected and not in the middle of a room operation or a disconnection.</summary>
    bool IsConnectedAndReady { get; }

    bool InRoom { get; }

    /// <summary>The user id the service stamped on this connection (the backend player id); null before the first connection.</summary>
    string? UserId { get; }

    /// <summary>The region reached; null while not connected.</summary>
    string? Region { get; }

    string NickName { get; }

    RealtimeRoom? CurrentRoom { get; }

    /// <summary>Players connected to this application and version in the client's region.</summary>
    int CountOfPlayers { get; }

    /// <summary>Of those, the players in a room.</summary>
    int CountOfPlayersInRooms { get; }

    /// <summary>The latest round-trip time in milliseconds.</summary>
    int RoundTripTime { get; }

    event Action<RealtimeConnectResult>? Connected;

    event Action<DisconnectCause>? Disconnected;

    event Action<RealtimeRoom>? JoinedRoom;

    event Action? LeftRoom;

    event Action<RealtimeRoomNotice>? RoomChanged;

    void Connect(RealtimeConnectRequest request, Action<RealtimeConnectResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Ends the connection (cause: client logic); a room is left as an inactive member. Nothing happens when already disconnected.</summary>
    void Disconnect();

    void CreateRoom(CreateRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError);

    void JoinRoom(JoinRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError);

    void JoinRandomRoom(JoinRandomRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError);

    void LeaveRoom(LeaveRoomRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError);

    void SetRoomProperties(SetRoomPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError);

    void SetActorProperties(SetActorPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError);

    void SetRoomOptions(SetRoomOptionsRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError);

    void FindRoom(FindRoomRequest request, Action<RoomLookup>? onResult, Action<ServiceError>? onError);
}
