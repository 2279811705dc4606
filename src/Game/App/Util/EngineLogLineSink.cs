namespace Darevev;

/// <summary>Hands the grouped logger's lines to the engine log.</summary>
public sealed class EngineLogLineSink : ILogLineSink
{
    public static readonly EngineLogLineSink Shared = new();

    public void WriteInfo(string line, object? context) => Console.Out.WriteLine(line);

    public void WriteWarning(string line, object? context) => Console.Error.WriteLine(line);

    public void WriteError(string line, object? context) => Console.Error.WriteLine(line);
}
