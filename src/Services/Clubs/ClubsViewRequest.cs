namespace Quillon.Services.Clubs;

/// <summary>The service asks the game to show a board, or a club's members on a board when <see cref="ClubId"/> is set.</summary>
public sealed record ClubsViewRequest(string LeaderboardId, string? ClubId);
