using Quillon.Engine.Core;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Hosting;

/// <summary>Feeds the services' lines into the engine log; worker-thread completions write here too, and the engine log takes them.</summary>
public sealed class EngineServiceLog : Quillon.Services.Calls.ILogSink
{
    private readonly EngineLog _log;

    public EngineServiceLog(EngineLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void Write(ServiceLogLevel level, string source, string message)
    {
        string line = "[" + source + "] " + message;
        switch (level)
        {
            case ServiceLogLevel.Error:
                _log.Error(line);
                break;
            case ServiceLogLevel.Warning:
                _log.Warning(line);
                break;
            default:
                _log.Info(line);
                break;
        }
    }
}
