/*
 * Names the board to show; LocalClubsClient opens it without a club.
 */
namespace Quillon.Services.Clubs;

public sealed record OpenLeaderboardViewRequest
{
    public required string LeaderboardId { get; init; }
}
