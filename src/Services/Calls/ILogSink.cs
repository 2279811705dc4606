namespace Quillon.Services.Calls;

/// <summary>
/// Where the services write their lines; the game installs one that feeds the engine log.
/// Implementations must accept lines from any thread: worker-thread completions log too.
/// </summary>
public interface ILogSink
{
    void Write(ServiceLogLevel level, string source, string message);
}
