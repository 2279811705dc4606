/*
 * Pairs one role with its members' keys, as ListGroupMembersResult lists them.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record GroupRoleMembers(string RoleId, string RoleName, IReadOnlyList<EntityKey> Members);
