namespace Quillon.Services.Backend;

/// <summary>The stored values after aggregation.</summary>
public sealed record UpdatePlayerStatisticsResult(IReadOnlyList<StatisticValue> Statistics);
