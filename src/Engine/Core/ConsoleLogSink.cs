namespace Quillon.Engine.Core;

/// <summary>Writes lines to standard error, the window build's log.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            Console.Error.WriteLine(line.ToString());
            if (line.StackTrace.Length > 0) Console.Error.WriteLine(line.StackTrace);
        }
    }
}
