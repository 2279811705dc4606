namespace Quillon.Server.Tests;

/// <summary>Several program runs disposed together: each still running is killed.</summary>
public sealed class Runs(IEnumerable<ProgramRun> runs) : IDisposable
{
    private readonly List<ProgramRun> _runs = [.. runs];

    public void Dispose()
    {
        foreach (var run in _runs)
        {
            run.Dispose();
        }
    }
}
