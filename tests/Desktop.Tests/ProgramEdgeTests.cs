namespace Quillon.Desktop.Tests;

/// <summary>The program at its edges, run as a child process: each edge ends with its exit code and a clear line, never a stack trace.</summary>
public sealed class ProgramEdgeTests : IClassFixture<ProgramEdgeRuns>
{
    private readonly ProgramEdgeRuns _runs;

    public ProgramEdgeTests(ProgramEdgeRuns runs)
    {
        _runs = runs;
    }

    [Theory]
    [MemberData(nameof(ProgramEdges.Names), MemberType = typeof(ProgramEdges))]
    public async Task EachEdgeEndsWithItsExitCodeAndALineSayingWhatHappened(string name)
    {
        var edge = ProgramEdges.Named(name);

        var (folder, result) = await _runs.Of(name);

        Assert.True(result.Code == edge.Code, $"{name}: expected exit {edge.Code}, got {result}");
        Assert.Contains(edge.Says, result.Output + result.Error);
        Assert.DoesNotContain("Unhandled exception", result.Error);
        Assert.DoesNotContain("   at Quillon.", result.Error);
        edge.Afterwards?.Invoke(folder, result);
    }
}
