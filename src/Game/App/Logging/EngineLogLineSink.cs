/*
 * Looks up the engine log anew for each line and passes the line to its info, warning or error
 * method, so the sink keeps no state and one shared object can serve several loggers.
 */
using Quillon.Engine;

namespace Darevev;

/// <summary>Hands the grouped logger's lines, with their context, to the engine log of the running engine.</summary>
public sealed class EngineLogLineSink : ILogLineSink
{
    public static readonly EngineLogLineSink Shared = new();

    public void WriteInfo(string line, object? context) => Write(line, context, 0);

    public void WriteWarning(string line, object? context) => Write(line, context, 1);

    public void WriteError(string line, object? context) => Write(line, context, 2);

    private static void Write(string line, object? context, int level)
    {
        var log = GameEngine.CurrentOrNull?.Log;
        // Without a running engine the line goes to standard error, where its level and context
        // are not shown.
        if (log is null)
        {
            Console.Error.WriteLine(line);
            return;
        }

        if (level == 0)
        {
            log.Info(line, context);
        }
        else if (level == 1)
        {
            log.Warning(line, context);
        }
        else
        {
            log.Error(line, context);
        }
    }
}
