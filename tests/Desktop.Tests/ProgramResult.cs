namespace Quillon.Desktop.Tests;

/// <summary>How a run of the desktop program ended: its exit code and what it wrote.</summary>
public sealed record ProgramResult(int Code, string Output, string Error)
{
    public override string ToString() => $"exit {Code}\n--- output\n{Output}\n--- error\n{Error}";
}
