namespace Quillon.Services.Backend;

/// <summary>
/// Submits values of the session player's statistics; each is aggregated by its statistic's rule
/// (summed, last value, highest, lowest) into the statistic's current version. All or nothing.
/// </summary>
public sealed record UpdatePlayerStatisticsRequest
{
    public required IReadOnlyList<StatisticUpdate> Statistics { get; init; }
    public string? PlayFabId { get; init; }
}
