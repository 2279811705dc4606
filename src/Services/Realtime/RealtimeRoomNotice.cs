using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// A change in the client's room, with the room as it now stands. <see cref="Member"/> names the member who
/// joined, left, went inactive, took over as master or whose properties changed; <see cref="Changed"/> holds the
/// keys written (a null value for a removed key).
/// </summary>
public sealed record RealtimeRoomNotice(RoomChangeKind Kind, RealtimeRoom Room, RealtimeMember? Member, TypedValueMap Changed);
