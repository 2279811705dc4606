/*
 * Carries the role actually offered, since the request may leave it out.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record InviteToGroupResult(EntityKey Group, EntityKey InvitedEntity, string RoleId, DateTime ExpiresUtc);
