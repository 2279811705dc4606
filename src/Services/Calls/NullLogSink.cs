/*
 * Discards log lines, so CallbackQueue needs no null checks without a sink.
 */
namespace Quillon.Services.Calls;

public sealed class NullLogSink : ILogSink
{
    public static readonly NullLogSink Instance = new();

    /// <summary>
    /// Private, so the stateless Instance is the one shared sink.
    /// </summary>
    private NullLogSink()
    {
    }

    public void Write(ServiceLogLevel level, string source, string message)
    {
    }
}
