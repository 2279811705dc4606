/*
 * Lists the entities to look up; each key's type tells player from group.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record GetEntityProfilesRequest
{
    public required IReadOnlyList<EntityKey> Entities { get; init; }
}
