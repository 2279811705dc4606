namespace Quillon.Services.Clubs;

/// <summary>One row; <see cref="PlayerId"/> is the service's id of the player, the one the sign-in answered.</summary>
public sealed record ClubsLeaderboardRow(int Position, string PlayerId, string Nickname, int Score);
