/*
 * Carries an event whose parameters map unique names to text.
 */
namespace Quillon.Services.Analytics;

public sealed record EventsAnalyticsEvent(string Name, IReadOnlyDictionary<string, string> Parameters);
