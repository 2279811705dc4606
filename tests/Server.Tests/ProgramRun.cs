using System.Diagnostics;
using System.Text;

namespace Quillon.Server.Tests;

/// <summary>A built program of this repository run as a child process, its output kept; killed when disposed if it still runs.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly List<(DateTime At, string Line)> _lines = [];

    public ProgramRun(string assembly, params string[] arguments)
        : this(assembly, null, arguments)
    {
    }

    /// <summary>A run with environment variables of its own added to the test's.</summary>
    public ProgramRun(string assembly, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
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

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>The built program of a project under src/, in the configuration these tests were built in.</summary>
    public static string Built(string project, string assembly)
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var path = InRepository("src", project, "bin", configuration, "net10.0", assembly);
        return File.Exists(path) ? path : throw new FileNotFoundException("the built program is missing; build the solution first", path);
    }

    /// <summary>A path inside the repository these tests were built from.</summary>
    public static string InRepository(params string[] parts)
    {
        var root = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quillon.sln")))
        {
            root = root.Parent;
        }

        return Path.Combine([root!.FullName, .. parts]);
    }

    /// <summary>When the first line containing the text came (after <paramref name="after"/> when given), on the test's clock; null when none came.</summary>
    public DateTime? TimeOf(string text, DateTime? after = null)
    {
        lock (_output)
        {
            var index = _lines.FindIndex(entry => entry.At >= (after ?? DateTime.MinValue) && entry.Line.Contains(text, StringComparison.Ordinal));
            return index < 0 ? null : _lines[index].At;
        }
    }

    /// <summary>Stops the program where it is (SIGSTOP), as a suspended laptop or a debugger would; <see cref="Resume"/> lets it go on.</summary>
    public void Pause() => Signal(SigStop);

    /// <summary>Lets a paused program go on (SIGCONT).</summary>
    public void Resume() => Signal(SigCont);

    private const int SigCont = 18;
    private const int SigStop = 19;

    private void Signal(int signal)
    {
        if (!OperatingSystem.IsLinux() || kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"signal {signal} could not be sent to the program {_process.Id}");
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Waits for a line containing the text; null when the program ended or the time ran out first.</summary>
    public string? WaitForLine(string text, TimeSpan patience)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < patience)
        {
            var line = Output.Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line.TrimEnd('\r');
            }

            if (_process.HasExited)
            {
                return null;
            }

            Thread.Sleep(20);
        }

        return null;
    }

    /// <summary>The exit code, or null when it still ran after the patience (it is then killed).</summary>
    public int? WaitForExit(TimeSpan patience)
    {
        if (!_process.WaitForExit(patience > TimeSpan.Zero ? patience : TimeSpan.Zero))
        {
            _process.Kill(entireProcessTree: true);
            return null;
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the program at once, as a crash or a killed app would (SIGKILL on Unix), and waits for it to go.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
            _lines.Add((DateTime.UtcNow, line));
        }
    }
}
