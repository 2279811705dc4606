/*
 * Carries an event whose parameters form an ordered list, where names may repeat.
 */
namespace Quillon.Services.Analytics;

public sealed record AppPlatformAnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);
