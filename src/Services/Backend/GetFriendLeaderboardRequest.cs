namespace Quillon.Services.Backend;

/// <summary>
/// The current version's leaderboard of the session player and his friends. This backend knows no social
/// network, so <see cref="IncludeSocialFriends"/> adds nobody.
/// </summary>
public sealed record GetFriendLeaderboardRequest
{
    public required string StatisticName { get; init; }
    public int StartPosition { get; init; }
    public required int MaxResultsCount { get; init; }
    public bool IncludeSocialFriends { get; init; }
    public ProfileConstraints? ProfileConstraints { get; init; }
}
