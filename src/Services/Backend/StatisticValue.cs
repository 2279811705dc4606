namespace Quillon.Services.Backend;

/// <summary>A player's value of one statistic in its current version.</summary>
public sealed record StatisticValue(string StatisticName, int Value, int Version);
