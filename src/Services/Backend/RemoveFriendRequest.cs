namespace Quillon.Services.Backend;

public sealed record RemoveFriendRequest
{
    public required string FriendPlayFabId { get; init; }

    /// <summary>When given, must be the session's own id.</summary>
    public string? PlayFabId { get; init; }
}
