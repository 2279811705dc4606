/*
 * Holds one statistic's aggregation, reset rule and current version; NextResetTicks may be null.
 */
namespace Quillon.Services.Backend.InProcess.Store;

internal sealed record StatisticDefinitionRow(string Name, StatisticAggregation Aggregation, StatisticResetInterval ResetInterval, int Version, long? NextResetTicks, bool IsPublic);
