/*
 * Holds the settings passed to IEventsAnalytics.StartSession; whatever an initialiser leaves out
 * keeps its default.
 */
namespace Quillon.Services.Analytics;

/// <summary>How the events-analytics session runs. The API key is a product setting and never written anywhere.</summary>
public sealed record EventsAnalyticsSession
{
    public bool Logging { get; init; } = true;
    public EventsAnalyticsLogLevel LogLevel { get; init; } = EventsAnalyticsLogLevel.Verbose;
    public bool CrashReporting { get; init; } = true;
    public bool IncludeBackgroundSessionsInMetrics { get; init; } = true;
    public int ContinueSessionMillis { get; init; } = 6000;
    public string ApiKey { get; init; } = "";

    /// <summary>
    /// Replaces the record's generated text, which would print ApiKey itself. A property added to
    /// the record must be added here as well to appear.
    /// </summary>
    public override string ToString() =>
        $"EventsAnalyticsSession {{ Logging = {Logging}, LogLevel = {LogLevel}, CrashReporting = {CrashReporting}, IncludeBackgroundSessionsInMetrics = {IncludeBackgroundSessionsInMetrics}, ContinueSessionMillis = {ContinueSessionMillis}, ApiKey = {(ApiKey.Length == 0 ? "(none)" : "(set)")} }}";
}
