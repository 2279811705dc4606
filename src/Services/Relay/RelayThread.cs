using Quillon.Services.Calls;

namespace Quillon.Services.Relay;

/// <summary>
/// The one thread that serves every room of a relay: it runs its step (the relay's tick, and a transport's
/// polling before it) about every millisecond until disposed. A step that throws is logged and the next runs.
/// </summary>
public sealed class RelayThread : IDisposable
{
    private const int LoggedFailures = 10;

    private readonly Action _step;
    private readonly ILogSink _log;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private int _failures;

    public RelayThread(Action step, ILogSink? log = null)
    {
        _step = step ?? throw new ArgumentNullException(nameof(step));
        _log = log ?? NullLogSink.Instance;
        _thread = new Thread(Run) { IsBackground = true, Name = "Relay" };
        _thread.Start();
    }

    public void Dispose()
    {
        _stopping = true;
        if (Thread.CurrentThread != _thread)
        {
            _thread.Join();
        }
    }

    private void Run()
    {
        while (!_stopping)
        {
            try
            {
                _step();
            }
            catch (Exception exception)
            {
                if (++_failures <= LoggedFailures)
                {
                    _log.Write(ServiceLogLevel.Error, "Relay", $"The relay thread's step failed and goes on: {exception}");
                }
            }

            Thread.Sleep(1);
        }
    }
}
