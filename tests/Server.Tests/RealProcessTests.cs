/*
 * Starts one host and two headless game programs as separate processes, lets the two play the same
 * short net check against it, and compares the result line each one prints. The host comes first
 * because both programs need the address it hands out.
 */
namespace Quillon.Server.Tests;

/// <summary>The built host and two built game programs on loopback, each on a data folder of its own: a whole match over the network.</summary>
[Collection(RealProcessLanes.A)]
public sealed class RealProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = ProgramRun.Patience;
    private readonly ProgramFolders _folders = new("quillon-run-");

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void Two_game_programs_log_in_over_the_network_and_end_the_check_on_the_same_tick_and_checksum()
    {
        using var server = _folders.StartHost(out var address);

        var game = ProgramRun.Built("Desktop", "Quillon.dll");
        using var first = new ProgramRun(game, "--headless", "--data-dir", Folder(), "--server", address, "--net-check", "R1", "--net-check-match", "short");
        using var second = new ProgramRun(game, "--headless", "--data-dir", Folder(), "--server", address, "--net-check", "R1", "--net-check-match", "short");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Both waits draw on one budget: the elements are evaluated in order, so if the first
        // program takes 40 s, the second gets Patience less 40 s.
        var codes = new[] { first.WaitForExit(Patience), second.WaitForExit(Patience - clock.Elapsed) };

        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{first.Output}\n----\n{second.Output}");
        Assert.Contains("loginStatus Success", first.Output);
        Assert.Contains("loginStatus Success", second.Output);
        // Single throws when a program printed no result line or more than one, so an exit code of
        // 0 alone does not pass.
        var results = new[] { first, second }.Select(run => run.Output.Split('\n').Single(line => line.StartsWith("net-check: tick=", StringComparison.Ordinal)).Trim()).ToArray();
        Assert.Equal(results[0], results[1]);
        Assert.EndsWith("desyncs=0", results[0]);
        Assert.DoesNotContain("5d0c8f3e-7a21-4b6e-9f04-c2e81a7d3b59", server.Output);
    }

    private string Folder() => _folders.Folder();
}
