namespace Quillon.Engine.Core;

/// <summary>One line of the engine log as it was written.</summary>
/// <param name="Context">The object the line is about, when the writer named one.</param>
/// <param name="StackTrace">Stack trace text, empty when none was given.</param>
/// <param name="Frame">The engine frame during which the line was written.</param>
public sealed record LogLine(LogLevel Level, string Message, object? Context, string StackTrace, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[Warning] " + Message,
        LogLevel.Error => "[Error] " + Message,
        _ => Message,
    };
}
