/*
 * Names the board and the club that ClubsWorld.CheckView looks up.
 */
namespace Quillon.Services.Clubs;

public sealed record OpenClubViewRequest
{
    public required string LeaderboardId { get; init; }
    public required string ClubId { get; init; }
}
