using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// Creates a room and enters it as its first member and master. An empty name lets the service choose one.
/// Expected users reserve their slots until they join or leave for good.
/// </summary>
public sealed record CreateRoomRequest
{
    public string Name { get; init; } = "";
    public RoomOptions Options { get; init; } = new();
    public IReadOnlyList<string>? ExpectedUsers { get; init; }

    /// <summary>The joiner's own player properties, on his member before anyone hears of him.</summary>
    public TypedValueMap PlayerProperties { get; init; } = TypedValueMap.Empty;
}
