namespace Quillon.Desktop.Tests;

/// <summary>
/// Starts every edge's run at once, each on its own folder, so the table costs about as long as its slowest row;
/// each row then waits for its own run. The folders go at dispose.
/// </summary>
public sealed class ProgramEdgeRuns : IDisposable
{
    private readonly TemporaryFolder _root = new();
    private readonly Dictionary<string, (string Folder, Task<ProgramResult> Run)> _runs = new(StringComparer.Ordinal);

    public ProgramEdgeRuns()
    {
        var index = 0;
        foreach (var edge in ProgramEdges.All)
        {
            var folder = Path.Combine(_root.Path, (index++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var arguments = edge.Arguments(folder);
            _runs.Add(edge.Name, (folder, Task.Run(() => RunningProgram.Run(edge.Environment, arguments))));
        }
    }

    public async Task<(string Folder, ProgramResult Result)> Of(string name)
    {
        var (folder, run) = _runs[name];
        return (folder, await run);
    }

    public void Dispose()
    {
        Task.WaitAll(_runs.Values.Select(run => run.Run).ToArray());
        ProgramEdges.MakeWritableAgain(_root.Path);
        _root.Dispose();
    }
}
