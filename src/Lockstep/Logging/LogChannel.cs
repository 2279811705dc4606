namespace Quillon.Lockstep.Logging;

/// <summary>
/// One of the framework's two log outlets. The game replaces the sinks once at start-up (its
/// grouped logger files framework lines under their own group); until then lines go to the
/// console's error stream, and info lines nowhere.
/// </summary>
public sealed class LogChannel
{
    private Action<string> _info;
    private Action<string> _warning;
    private Action<string> _error;
    private Action<Exception> _exception;

    internal LogChannel(string name)
    {
        Name = name;
        _info = static _ => { };
        _warning = text => Console.Error.WriteLine($"[{name}] warning: {text}");
        _error = text => Console.Error.WriteLine($"[{name}] error: {text}");
        _exception = ex => Console.Error.WriteLine($"[{name}] exception: {ex}");
    }

    public string Name { get; }

    /// <summary>Installs the game's sinks; a null argument keeps the current sink of that severity.</summary>
    public void Install(Action<string>? info, Action<string>? warning, Action<string>? error, Action<Exception>? exception)
    {
        if (info != null) _info = info;
        if (warning != null) _warning = warning;
        if (error != null) _error = error;
        if (exception != null) _exception = exception;
    }

    public void Info(string text) => Guard(_info, text);

    public void Warning(string text) => Guard(_warning, text);

    public void Error(string text) => Guard(_error, text);

    public void Exception(Exception exception)
    {
        try
        {
            _exception(exception);
        }
        catch
        {
            // A faulty sink must never take the simulation down with it.
        }
    }

    private static void Guard(Action<string> sink, string text)
    {
        try
        {
            sink(text);
        }
        catch
        {
            // A faulty sink must never take the simulation down with it.
        }
    }
}
