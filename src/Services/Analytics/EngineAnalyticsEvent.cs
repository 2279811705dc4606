/*
 * Carries an event whose parameters map unique names to values of any type or null.
 */
namespace Quillon.Services.Analytics;

public sealed record EngineAnalyticsEvent(string Name, IReadOnlyDictionary<string, object?> Parameters);
