namespace Quillon.Lockstep.Diagnostics;

/// <summary>
/// One of the framework's two log outlets. The framework only hands texts to the installed sinks;
/// what a line looks like and where it goes is decided by whoever installs them. Logging never
/// touches a frame.
/// </summary>
public sealed class LogChannel
{
    private readonly string _name;
    private Action<string> _info;
    private Action<string> _warning;
    private Action<string> _error;
    private Action<Exception> _exception;

    public LogChannel(string name)
    {
        _name = name;
        _info = WriteDefault;
        _warning = WriteDefault;
        _error = WriteDefault;
        _exception = error => WriteDefault(error.ToString());
    }

    public void Install(Action<string> info, Action<string> warning, Action<string> error, Action<Exception> exception)
    {
        _info = info ?? throw new ArgumentNullException(nameof(info));
        _warning = warning ?? throw new ArgumentNullException(nameof(warning));
        _error = error ?? throw new ArgumentNullException(nameof(error));
        _exception = exception ?? throw new ArgumentNullException(nameof(exception));
    }

    public void Info(string message) => _info(message);

    public void Warning(string message) => _warning(message);

    public void Error(string message) => _error(message);

    public void Exception(Exception error) => _exception(error);

    // Until the game installs its logger, lines go to the standard error stream.
    private void WriteDefault(string message) => Console.Error.WriteLine("[" + _name + "] " + message);
}
