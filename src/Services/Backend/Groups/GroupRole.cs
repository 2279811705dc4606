namespace Quillon.Services.Backend.Groups;

/// <summary>A role in a group. Every group has the two roles below; its creator is its first admin.</summary>
public sealed record GroupRole(string RoleId, string RoleName)
{
    public const string AdminsId = "admins";
    public const string MembersId = "members";

    public static GroupRole Admins { get; } = new(AdminsId, "Administrators");

    public static GroupRole Members { get; } = new(MembersId, "Members");

    public static IReadOnlyList<GroupRole> All { get; } = [Admins, Members];

    public static GroupRole? Find(string? roleId) => All.FirstOrDefault(role => role.RoleId == roleId);
}
