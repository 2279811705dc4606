/*
 * Carries no data, so callers can share the one Instance.
 */
namespace Quillon.Services.Clubs;

public sealed record GetClubsNotificationsRequest
{
    public static GetClubsNotificationsRequest Instance { get; } = new();
}
