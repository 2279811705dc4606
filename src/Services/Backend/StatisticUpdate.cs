/*
 * Submits one value, which the statistic's own rule aggregates before storing.
 */
namespace Quillon.Services.Backend;

public sealed record StatisticUpdate(string StatisticName, int Value);
