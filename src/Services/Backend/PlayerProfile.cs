namespace Quillon.Services.Backend;

/// <summary>A player's public profile; the parts the request did not ask for are null.</summary>
public sealed record PlayerProfile
{
    public required string PlayerId { get; init; }
    public string? DisplayName { get; init; }
    public IReadOnlyList<PlayerLocation>? Locations { get; init; }
    public IReadOnlyList<StatisticValue>? Statistics { get; init; }
    public DateTime? LastLoginUtc { get; init; }
}
