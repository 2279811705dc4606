namespace Quillon.Services.Backend.InProcess;

public sealed record StatisticDefinition(string Name, StatisticAggregation Aggregation, StatisticResetInterval ResetInterval);
