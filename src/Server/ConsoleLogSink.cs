using Quillon.Services.Calls;

namespace Quillon.Server;

/// <summary>
/// The host's log: one line per entry on standard error, with the time, level and source. The worlds keep tickets,
/// tokens and application ids out of what they write, and the host writes none of its own.
/// </summary>
public sealed class ConsoleLogSink(ServiceLogLevel least = ServiceLogLevel.Info) : ILogSink
{
    private readonly object _gate = new();

    public void Write(ServiceLogLevel level, string source, string message)
    {
        if (level < least)
        {
            return;
        }

        lock (_gate)
        {
            Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level} {source}: {message}");
        }
    }
}
