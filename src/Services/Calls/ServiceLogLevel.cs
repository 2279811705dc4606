/*
 * Ranks log entries by severity, a larger number meaning a more serious entry.
 */
namespace Quillon.Services.Calls;

public enum ServiceLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
