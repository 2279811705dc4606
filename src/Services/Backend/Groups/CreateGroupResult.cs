/*
 * Carries the new group's server-made key and the ids of its two roles.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record CreateGroupResult(EntityKey Group, string GroupName, string AdminRoleId, string MemberRoleId);
