/*
 * Keeps info, warning and error lines in one list, in the order written, so a test can check their
 * kind, text and context.
 */
using Darevev;

namespace Quillon.Game.Tests.Support;

public sealed class CaptureLineSink : ILogLineSink
{
    public List<(string Kind, string Line, object? Context)> Lines { get; } = new();

    public void WriteInfo(string line, object? context) => Lines.Add(("info", line, context));

    public void WriteWarning(string line, object? context) => Lines.Add(("warning", line, context));

    public void WriteError(string line, object? context) => Lines.Add(("error", line, context));
}
