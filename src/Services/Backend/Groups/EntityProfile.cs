namespace Quillon.Services.Backend.Groups;

/// <summary>What anyone may see of an entity: a player's display name, or a group's name.</summary>
public sealed record EntityProfile(EntityKey Entity, string? DisplayName);
