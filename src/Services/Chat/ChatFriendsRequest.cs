namespace Quillon.Services.Chat;

/// <summary>User ids to follow or stop following on the presence list.</summary>
public sealed record ChatFriendsRequest
{
    public required IReadOnlyList<string> UserIds { get; init; }
}
