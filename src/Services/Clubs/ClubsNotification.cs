namespace Quillon.Services.Clubs;

/// <summary>One waiting invitation or application; <see cref="PlayerId"/> is the backend id of the player it names.</summary>
public sealed record ClubsNotification(ClubsNotificationKind Kind, string ClubId, string ClubName, string PlayerId, DateTime ExpiresUtc);
