namespace Quillon.Game.App.Util;

/// <summary>The shell's way into the engine log: plain lines that begin with the writer's name.</summary>
public static class GameLog
{
    public static Action<string, object?> InfoSink { get; set; } = (line, _) => Console.Out.WriteLine(line);

    public static Action<string, object?> WarningSink { get; set; } = (line, _) => Console.Error.WriteLine(line);

    public static Action<string, object?> ErrorSink { get; set; } = (line, _) => Console.Error.WriteLine(line);

    public static void Info(string line, object? context = null) => InfoSink(line, context);

    public static void Warning(string line, object? context = null) => WarningSink(line, context);

    public static void Error(string line, object? context = null) => ErrorSink(line, context);
}
