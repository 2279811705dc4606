/*
 * Stands in for a connected realtime client whose state follows from the room passed to the
 * constructor. That room, or null for none, stays the same for the client's whole life: operations
 * such as LeaveRoom have empty bodies and change nothing. Only RoundTrip can be set by a test.
 */
using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Quillon.Game.Tests.Support;

/// <summary>A realtime client that sits in one room and answers no operation: enough for what a match start reads of it.</summary>
public sealed class FakeRealtimeClient(RealtimeRoom? room) : IRealtimeClient
{
    /// <summary>
    /// The empty accessors accept a handler and drop it, so code under test can subscribe as usual
    /// but is never called back; the other events work alike.
    /// </summary>
    public event Action<RealtimeConnectResult>? Connected
    {
        add { }
        remove { }
    }

    public event Action<DisconnectCause>? Disconnected
    {
        add { }
        remove { }
    }

    public event Action<RealtimeRoom>? JoinedRoom
    {
        add { }
        remove { }
    }

    public event Action? LeftRoom
    {
        add { }
        remove { }
    }

    public event Action<RealtimeRoomNotice>? RoomChanged
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Without a room the client still counts as connected, only not joined, which agrees with
    /// IsConnected being true in both cases.
    /// </summary>
    public RealtimeClientState State => room == null ? RealtimeClientState.ConnectedToMaster : RealtimeClientState.Joined;

    public RealtimeTransportState TransportState => RealtimeTransportState.Connected;

    public bool IsConnected => true;

    public bool IsConnectedAndReady => true;

    public bool InRoom => room != null;

    public string? UserId => "fake-user";

    public string? Region => "eu";

    public string NickName => "fake-user";

    public RealtimeRoom? CurrentRoom => room;

    /// <summary>
    /// Both counts see only this one room, and are 0 without it.
    /// </summary>
    public int CountOfPlayers => room?.PlayerCount ?? 0;

    public int CountOfPlayersInRooms => room?.PlayerCount ?? 0;

    /// <summary>The round trip it reports, in milliseconds.</summary>
    public int RoundTrip { get; set; } = 40;

    public int RoundTripTime => RoundTrip;

    public int Pump() => 0;

    /// <summary>
    /// Neither callback is called, here or in the operations below, so a caller that waits for a
    /// result or an error gets none.
    /// </summary>
    public void Connect(RealtimeConnectRequest request, Action<RealtimeConnectResult>? onResult, Action<ServiceError>? onError)
    {
    }

    public void Disconnect()
    {
    }

    public void CreateRoom(CreateRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError)
    {
    }

    public void JoinRoom(JoinRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError)
    {
    }

    public void JoinRandomRoom(JoinRandomRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError)
    {
    }

    public void LeaveRoom(LeaveRoomRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError)
    {
    }

    public void SetRoomProperties(SetRoomPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError)
    {
    }

    public void SetActorProperties(SetActorPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError)
    {
    }

    public void SetRoomOptions(SetRoomOptionsRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError)
    {
    }

    public void FindRoom(FindRoomRequest request, Action<RoomLookup>? onResult, Action<ServiceError>? onError)
    {
    }
}
