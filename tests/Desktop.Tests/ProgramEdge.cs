namespace Quillon.Desktop.Tests;

/// <summary>
/// One edge of the desktop program: the arguments of a run (made from the row's own fresh folder, where the row
/// sets up what it needs), the exit code and the text it must answer with, and what else must hold afterwards.
/// </summary>
public sealed record ProgramEdge(
    string Name,
    Func<string, string[]> Arguments,
    int Code,
    string Says,
    IReadOnlyDictionary<string, string?>? Environment = null,
    Action<string, ProgramResult>? Afterwards = null);
