namespace Quillon.Services.Backend;

/// <summary>The rows, the version they belong to and, for a statistic that resets, when its next version starts.</summary>
public sealed record GetLeaderboardAroundPlayerResult(IReadOnlyList<PlayerLeaderboardEntry> Leaderboard, int Version, DateTime? NextReset);
