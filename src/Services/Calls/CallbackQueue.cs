using System.Collections.Concurrent;

namespace Quillon.Services.Calls;

/// <summary>
/// Holds answers until the game pumps. Any thread may post; only the pumping thread runs callbacks, so the
/// game's single-thread rule holds. Several services may share one queue so one pump per frame serves them all.
/// A callback that throws is logged and the next one still runs.
/// </summary>
public sealed class CallbackQueue : IPumpedService
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly ILogSink _log;

    public CallbackQueue(ILogSink? log = null)
    {
        _log = log ?? NullLogSink.Instance;
    }

    public int PendingCount => _pending.Count;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _pending.Enqueue(callback);
    }

    public void PostResult<T>(Action<T>? onResult, T value)
    {
        if (onResult is not null)
        {
            _pending.Enqueue(() => onResult(value));
        }
    }

    public void PostError(Action<ServiceError>? onError, ServiceError error)
    {
        if (onError is not null)
        {
            _pending.Enqueue(() => onError(error));
        }
    }

    public int Pump()
    {
        // Only what was waiting when the pump began: a callback that calls a service again sees its answer next frame.
        var count = _pending.Count;
        var ran = 0;
        for (var i = 0; i < count && _pending.TryDequeue(out var callback); i++)
        {
            ran++;
            try
            {
                callback();
            }
            catch (Exception exception)
            {
                _log.Write(ServiceLogLevel.Error, "Services", "A service callback threw and was skipped: " + exception);
            }
        }

        return ran;
    }
}
