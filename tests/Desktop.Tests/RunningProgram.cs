using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillon.Desktop.Tests;

/// <summary>
/// The desktop program as a child process, started the way a player or a script starts it ("dotnet Quillon.dll
/// ..."): a window that fails takes down only its own process, never the test runner.
/// </summary>
public sealed class RunningProgram : IDisposable
{
    private static readonly TimeSpan MostWait = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();
    private readonly object _gate = new();

    private RunningProgram(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public static RunningProgram Start(IReadOnlyDictionary<string, string?>? environment, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Quillon.Desktop.Program).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        var process = new Process { StartInfo = start };
        var running = new RunningProgram(process);
        process.OutputDataReceived += (_, line) => running.Append(running._output, line.Data);
        process.ErrorDataReceived += (_, line) => running.Append(running._error, line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    /// <summary>Starts the program and waits for its end.</summary>
    public static ProgramResult Run(IReadOnlyDictionary<string, string?>? environment, params string[] arguments)
    {
        using var program = Start(environment, arguments);
        return program.WaitForEnd();
    }

    public static ProgramResult Run(params string[] arguments) => Run(null, arguments);

    /// <summary>Waits until the program's log (standard error) holds the text; fails when it ends or takes too long first.</summary>
    public void WaitForLog(string text)
    {
        var until = DateTime.UtcNow + MostWait;
        while (!Error.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || DateTime.UtcNow > until)
            {
                _process.WaitForExit();
                throw new TimeoutException($"the program never logged \"{text}\":\n{Result()}");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Sends a signal, as the system or a terminal would (SIGTERM is 15, SIGINT 2).</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"sending signal {signal} to process {_process.Id} failed");
        }
    }

    /// <summary>Ends the program at once, as a crash or "kill -9" would.</summary>
    public void KillNow()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public ProgramResult WaitForEnd()
    {
        if (!_process.WaitForExit(MostWait))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end within two minutes:\n" + Result());
        }

        // The second wait lets the redirected streams deliver their last lines.
        _process.WaitForExit();
        return Result();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private string Error
    {
        get
        {
            lock (_gate)
            {
                return _error.ToString();
            }
        }
    }

    private ProgramResult Result()
    {
        lock (_gate)
        {
            return new ProgramResult(_process.HasExited ? _process.ExitCode : -1, _output.ToString(), _error.ToString());
        }
    }

    private void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            text.Append(line).Append('\n');
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int process, int signal);
}
