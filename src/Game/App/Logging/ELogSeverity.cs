/*
 * Orders severities by number: a higher threshold lets more lines through.
 */
namespace Darevev;

public enum ELogSeverity
{
    None = 0,
    Exception = 1,
    Error = 2,
    Warning = 3,
    Info = 4,
}
