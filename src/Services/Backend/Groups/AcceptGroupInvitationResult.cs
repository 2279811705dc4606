/*
 * Confirms that the invitee joined; without data, one instance can be shared.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record AcceptGroupInvitationResult
{
    public static AcceptGroupInvitationResult Instance { get; } = new();
}
