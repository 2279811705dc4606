namespace Quillon.Services.Clubs;

/// <summary>How many notifications wait for the player, and his club when he has one.</summary>
public sealed record ClubsProfile(int NotificationCount, ClubsClub? Club);
