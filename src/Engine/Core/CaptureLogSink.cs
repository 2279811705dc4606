namespace Quillon.Engine.Core;

/// <summary>Keeps every line so tests can read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();

    public void Write(LogLine line)
    {
        lock (_gate) _lines.Add(line);
    }

    /// <summary>A copy of the lines written so far, in order.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (_gate) return _lines.Select(l => l.Message).ToArray(); }
    }

    public bool Contains(string message)
    {
        lock (_gate) return _lines.Any(l => l.Message == message);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
