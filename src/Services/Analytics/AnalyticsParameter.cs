/*
 * Pairs a parameter's name with its value, which is always numeric.
 */
namespace Quillon.Services.Analytics;

public sealed record AnalyticsParameter(string Name, double Value);
