namespace Quillon.Services.Backend.Groups;

/// <summary>The profiles of the entities that exist, in the order asked; unknown ones are left out.</summary>
public sealed record GetEntityProfilesResult(IReadOnlyList<EntityProfile> Profiles);
