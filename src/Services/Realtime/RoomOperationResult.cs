using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>The answer to a leave, an option change or a property write: the room and, for writes, what was written.</summary>
public sealed record RoomOperationResult(string RoomName, TypedValueMap Written);
