using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// Joins a room by name, with slots reserved for the expected users. A member that went inactive less than the
/// player time to live ago gets his actor number back, even in a full or closed room.
/// </summary>
public sealed record JoinRoomRequest
{
    public required string Name { get; init; }
    public IReadOnlyList<string>? ExpectedUsers { get; init; }

    /// <summary>The joiner's own player properties, on his member before anyone hears of him.</summary>
    public TypedValueMap PlayerProperties { get; init; } = TypedValueMap.Empty;
}
