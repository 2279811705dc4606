using Quillon.Engine;

namespace Quillon.Game.App.Logging;

/// <summary>The shell's way into the engine log: plain lines that begin with the writer's name.</summary>
public static class GameLog
{
    public static void Info(string line, object? context = null) => Write(0, line, context);

    public static void Warning(string line, object? context = null) => Write(1, line, context);

    public static void Error(string line, object? context = null) => Write(2, line, context);

    // Lines written before any engine exists (a tool, a test without one) still reach someone.
    private static void Write(int level, string line, object? context)
    {
        var log = GameEngine.CurrentOrNull?.Log;
        if (log is null)
        {
            Console.Error.WriteLine(line);
            return;
        }

        switch (level)
        {
            case 0:
                log.Info(line, context);
                break;
            case 1:
                log.Warning(line, context);
                break;
            default:
                log.Error(line, context);
                break;
        }
    }
}
