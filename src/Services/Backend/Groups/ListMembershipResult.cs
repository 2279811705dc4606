/*
 * Lists the entity's groups, each with the roles it holds there.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record ListMembershipResult(IReadOnlyList<GroupWithRoles> Groups);
