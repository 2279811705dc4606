namespace Quillon.Services.Backend;

/// <summary>Puts another player on the session player's own friends list; the other player is not asked.</summary>
public sealed record AddFriendRequest
{
    public required string FriendPlayFabId { get; init; }

    /// <summary>When given, must be the session's own id.</summary>
    public string? PlayFabId { get; init; }
}
