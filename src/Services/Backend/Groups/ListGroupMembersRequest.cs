/*
 * Names the group whose members are wanted, answered role by role.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record ListGroupMembersRequest
{
    public required EntityKey Group { get; init; }
}
