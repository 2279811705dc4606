/*
 * Keeps log lines in memory, in a queue that several threads may write to at once, so that tests
 * can check them afterwards.
 */
using System.Collections.Concurrent;
using Quillon.Services.Calls;

namespace Quillon.Services.Tests.Support;

public sealed class RecordingLogSink : ILogSink
{
    private readonly ConcurrentQueue<(ServiceLogLevel Level, string Source, string Message)> _lines = new();

    /// <summary>
    /// Each read makes a new list, which later writes do not change.
    /// </summary>
    public IReadOnlyList<(ServiceLogLevel Level, string Source, string Message)> Lines => _lines.ToList();

    public string AllText => string.Join("\n", _lines.Select(line => line.Message));

    public void Write(ServiceLogLevel level, string source, string message) => _lines.Enqueue((level, source, message));
}
