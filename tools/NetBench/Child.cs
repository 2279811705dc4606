using System.Diagnostics;
using System.Text;

namespace Quillon.NetBench;

/// <summary>A built program of the repository as a child process, its output lines kept.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public Child(string assembly, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + assembly);
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string[] Lines
    {
        get
        {
            lock (_output)
            {
                return _output.ToString().Split('\n', StringSplitOptions.TrimEntries);
            }
        }
    }

    public string? Line(string start) => Lines.FirstOrDefault(line => line.StartsWith(start, StringComparison.Ordinal) || line.Contains(start, StringComparison.Ordinal));

    public bool Exited(TimeSpan patience) => _process.WaitForExit(patience);

    /// <summary>Waits until a line holding <paramref name="text"/> shows, the program ends or the patience runs out.</summary>
    public string? WaitForLine(string text, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (Line(text) is null && clock.Elapsed < patience && !_process.HasExited)
        {
            Thread.Sleep(20);
        }

        return Line(text);
    }

    /// <summary>Ends the program at once, as a crash or a power cut would (SIGKILL), and waits for it to be gone.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>The program's process id.</summary>
    public int Id => _process.Id;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }
}
