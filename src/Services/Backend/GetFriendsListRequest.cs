namespace Quillon.Services.Backend;

/// <summary>The session player's friends, in the order they were added, each with the profile parts asked for.</summary>
public sealed record GetFriendsListRequest
{
    public ProfileConstraints? ProfileConstraints { get; init; }

    /// <summary>When given, must be the session's own id: a friends list is its owner's alone.</summary>
    public string? PlayFabId { get; init; }
}
