/*
 * Ranks log levels by severity, from Verbose at 0 to Error at 4.
 */
namespace Quillon.Services.Analytics;

public enum EventsAnalyticsLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}
