namespace Quillon.Services.Backend.Groups;

/// <summary>Every role of the group, admins first, each with its members in the order they joined.</summary>
public sealed record ListGroupMembersResult(IReadOnlyList<GroupRoleMembers> Members);
