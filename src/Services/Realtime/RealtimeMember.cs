using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// One member of a room as a client sees it. The user id is the one the service stamped from the member's
/// connection; it is null for others when the room does not publish user ids.
/// </summary>
public sealed record RealtimeMember(int ActorNumber, string? UserId, string NickName, bool IsInactive, TypedValueMap Properties);
