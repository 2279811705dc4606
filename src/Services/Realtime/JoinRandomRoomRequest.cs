using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// Joins the oldest open, listed room of the region whose lobby properties equal every expected one and where the
/// joiner and all his expected users find a slot. <see cref="MaxPlayers"/> 0 accepts any room size.
/// </summary>
public sealed record JoinRandomRoomRequest
{
    public TypedValueMap ExpectedProperties { get; init; } = TypedValueMap.Empty;
    public int MaxPlayers { get; init; }
    public IReadOnlyList<string>? ExpectedUsers { get; init; }

    /// <summary>The joiner's own player properties, on his member before anyone hears of him.</summary>
    public TypedValueMap PlayerProperties { get; init; } = TypedValueMap.Empty;
}
