namespace Quillon.Engine.Core;

/// <summary>Receives engine log lines. Lines may arrive from any thread.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}
