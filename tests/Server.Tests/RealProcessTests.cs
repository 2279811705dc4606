namespace Quillon.Server.Tests;

/// <summary>The built host and two built game programs on loopback, each on a data folder of its own: a whole match over the network.</summary>
public sealed class RealProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Two_game_programs_log_in_over_the_network_and_end_the_check_on_the_same_tick_and_checksum()
    {
        using var server = new ProgramRun(ProgramRun.Built("Server", "QuillonServer.dll"), "--listen", "127.0.0.1:0", "--relay-port", "0", "--data-dir", Folder());
        var ready = server.WaitForLine("listening ws=", TimeSpan.FromSeconds(30));
        Assert.True(ready is not null, "the host did not start: " + server.Output);
        var address = ready!.Split(' ')[1]["ws=".Length..];

        var game = ProgramRun.Built("Desktop", "Quillon.dll");
        using var first = new ProgramRun(game, "--headless", "--data-dir", Folder(), "--server", address, "--net-check", "R1", "--net-check-match", "short");
        using var second = new ProgramRun(game, "--headless", "--data-dir", Folder(), "--server", address, "--net-check", "R1", "--net-check-match", "short");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var codes = new[] { first.WaitForExit(Patience), second.WaitForExit(Patience - clock.Elapsed) };

        Assert.True(codes.All(code => code == 0), $"exit codes {string.Join(", ", codes)}:\n{first.Output}\n----\n{second.Output}");
        Assert.Contains("loginStatus Success", first.Output);
        Assert.Contains("loginStatus Success", second.Output);
        var results = new[] { first, second }.Select(run => run.Output.Split('\n').Single(line => line.StartsWith("net-check: tick=", StringComparison.Ordinal)).Trim()).ToArray();
        Assert.Equal(results[0], results[1]);
        Assert.EndsWith("desyncs=0", results[0]);
        Assert.DoesNotContain("5d0c8f3e-7a21-4b6e-9f04-c2e81a7d3b59", server.Output);
    }

    private string Folder()
    {
        var folder = Directory.CreateTempSubdirectory("quillon-run-").FullName;
        _folders.Add(folder);
        return folder;
    }
}
