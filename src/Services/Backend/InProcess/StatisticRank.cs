namespace Quillon.Services.Backend.InProcess;

/// <summary>A player's value of a statistic in its current version and his 0-based place on its board.</summary>
public sealed record StatisticRank(string StatisticName, int Version, int Value, int Position);
