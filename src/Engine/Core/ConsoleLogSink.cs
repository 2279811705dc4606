using Quillon.Engine.Typesetting;

namespace Quillon.Engine.Core;

/// <summary>
/// Writes lines to standard error (or the given writer), the window build's log. The colour and weight tags
/// some lines carry for an in-game log are left out: a terminal would show them as text.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter? _writer;

    public ConsoleLogSink(TextWriter? writer = null)
    {
        _writer = writer;
    }

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            var writer = _writer ?? Console.Error;
            writer.WriteLine(RichText.StripTags(line.ToString()));
            if (line.StackTrace.Length > 0) writer.WriteLine(line.StackTrace);
        }
    }
}
