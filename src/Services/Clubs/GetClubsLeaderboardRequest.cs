namespace Quillon.Services.Clubs;

/// <summary>A board's top rows, or, with <see cref="ClubId"/>, the club's members on that board.</summary>
public sealed record GetClubsLeaderboardRequest
{
    public required string LeaderboardId { get; init; }
    public string? ClubId { get; init; }
}
