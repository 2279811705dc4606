/*
 * Wraps the waiting notifications; one list can mix invitations and applications.
 */
namespace Quillon.Services.Clubs;

public sealed record GetClubsNotificationsResult(IReadOnlyList<ClubsNotification> Notifications);
