/*
 * Answers both the public and the friends leaderboard calls, with rows only.
 */
namespace Quillon.Services.Backend;

public sealed record GetLeaderboardResult(IReadOnlyList<PlayerLeaderboardEntry> Leaderboard);
