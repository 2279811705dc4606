using System.Diagnostics;
using System.Text;

namespace Quillon.Server.Tests;

/// <summary>A built program of this repository run as a child process, its output kept; killed when disposed if it still runs.</summary>
public sealed class ProgramRun : IDisposable
{
    /// <summary>
    /// How long a run's awaited line or end may take. The waits end at the event; the limit only stops a run that
    /// hangs, and is generous because several programs start together on a machine that may be busy.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    /// <summary>A game program's script switches: the step wait raised to the runs' patience, for the same reason.</summary>
    public static readonly string[] ScriptPatience = ["--script-timeout", Patience.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)];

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

        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Exited += (_, _) => Wake();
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

    /// <summary>Waits for a line containing the text; null when the program ended or the patience ran out first.</summary>
    public string? WaitForLine(string text, TimeSpan patience)
    {
        var deadline = Stopwatch.StartNew();
        var searched = 0;
        while (true)
        {
            if (Find(text, ref searched) is { } line)
            {
                return line;
            }

            if (_process.HasExited)
            {
                // The last lines may still be on their way: the wait without a limit lets the streams deliver them.
                _process.WaitForExit();
                return Find(text, ref searched);
            }

            var left = patience - deadline.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                return null;
            }

            lock (_output)
            {
                // Woken by each new line and by the end; the slice only bounds a missed wake-up.
                if (_lines.Count == searched)
                {
                    Monitor.Wait(_output, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                }
            }
        }
    }

    private string? Find(string text, ref int searched)
    {
        lock (_output)
        {
            for (; searched < _lines.Count; searched++)
            {
                if (_lines[searched].Line.Contains(text, StringComparison.Ordinal))
                {
                    return _lines[searched].Line.TrimEnd('\r');
                }
            }

            return null;
        }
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
            Monitor.PulseAll(_output);
        }
    }

    private void Wake()
    {
        lock (_output)
        {
            Monitor.PulseAll(_output);
        }
    }
}
