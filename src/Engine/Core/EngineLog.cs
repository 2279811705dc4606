namespace Quillon.Engine.Core;

/// <summary>
/// The engine log. Writers may call it from any thread (service completions do); each sink gets the
/// lines in the order they were written.
/// </summary>
public sealed class EngineLog
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = Array.Empty<ILogSink>();
    private readonly Func<int> _frame;

    public EngineLog(Func<int>? frame = null)
    {
        _frame = frame ?? (() => 0);
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate) _sinks = _sinks.Append(sink).ToArray();
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context, "");

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, "");

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, "");

    /// <summary>An error line for a caught exception: the given message, with the exception's stack trace.</summary>
    public void Exception(Exception exception, string? message = null, object? context = null) =>
        Write(LogLevel.Error, message ?? exception.ToString(), context, exception.StackTrace ?? "");

    public void Write(LogLevel level, string message, object? context, string stackTrace)
    {
        var line = new LogLine(level, message ?? "", context, stackTrace ?? "", _frame());
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(line);
                }
                catch (Exception)
                {
                    // A failing sink must not take the writer down with it; the other sinks still get the line.
                }
            }
        }
    }
}
