namespace Darevev;

/// <summary>Where the grouped logger's finished lines go (the engine log in the game, a capture in tests).</summary>
public interface ILogLineSink
{
    void WriteInfo(string line, object? context);

    void WriteWarning(string line, object? context);

    void WriteError(string line, object? context);
}
