namespace Quillon.Services.Network.Bodies;

/// <summary>A view the game wants to open: a board, and for a club view the club.</summary>
public sealed record ClubsViewCheck(string? LeaderboardId, string? ClubId);
