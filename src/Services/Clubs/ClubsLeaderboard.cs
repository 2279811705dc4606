/*
 * Holds the rows of one board; ClubId may be null, as in the request.
 */
namespace Quillon.Services.Clubs;

public sealed record ClubsLeaderboard(string LeaderboardId, string? ClubId, IReadOnlyList<ClubsLeaderboardRow> Rows);
