namespace Quillon.Services.Backend.Groups;

/// <summary>An admin removes members; any member removes himself (leaves).</summary>
public sealed record RemoveMembersRequest
{
    public required EntityKey Group { get; init; }
    public required IReadOnlyList<EntityKey> Members { get; init; }
}
