namespace Quillon.Services.Backend.Groups;

/// <summary>An admin invites a player, into the members role unless another is named.</summary>
public sealed record InviteToGroupRequest
{
    public required EntityKey Group { get; init; }
    public required EntityKey Entity { get; init; }
    public string? RoleId { get; init; }
}
