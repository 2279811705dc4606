namespace Quillon.Services.Backend;

/// <summary>Which parts of a player profile an answer carries.</summary>
public sealed record ProfileConstraints
{
    public bool ShowDisplayName { get; init; } = true;
    public bool ShowLocations { get; init; }
    public bool ShowStatistics { get; init; }
    public bool ShowLastLogin { get; init; }
}
