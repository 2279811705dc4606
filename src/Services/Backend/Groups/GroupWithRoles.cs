namespace Quillon.Services.Backend.Groups;

/// <summary>A group an entity belongs to, with the entity's roles in it.</summary>
public sealed record GroupWithRoles(EntityKey Group, string GroupName, IReadOnlyList<GroupRole> Roles);
