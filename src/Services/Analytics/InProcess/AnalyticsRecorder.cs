using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Analytics.InProcess;

/// <summary>
/// Keeps the events a sink received, in order, from any thread. Setting <see cref="FailWith"/> makes the sink
/// refuse events with that error, so a test can show that a failing sink loses only its own copy.
/// </summary>
public abstract class AnalyticsRecorder<TEvent> : IPumpedService
{
    private readonly object _gate = new();
    private readonly List<TEvent> _events = [];
    private readonly CallbackQueue _queue;
    private readonly IServiceClock _clock;

    protected AnalyticsRecorder(CallbackQueue queue, IServiceClock? clock)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _clock = clock ?? SystemServiceClock.Instance;
    }

    public ServiceError? FailWith { get; set; }

    public IReadOnlyList<TEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToList();
            }
        }
    }

    public int Pump() => _queue.Pump();

    protected void Record(TEvent analyticsEvent, string name, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError)
    {
        if (FailWith is { } failure)
        {
            _queue.PostError(onError, failure);
            return;
        }

        if (analyticsEvent is null || string.IsNullOrEmpty(name))
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.InvalidParams, "LogEvent: the event or its name is missing"));
            return;
        }

        lock (_gate)
        {
            _events.Add(analyticsEvent);
        }

        _queue.PostResult(onResult, new AnalyticsReceipt(name, _clock.UtcNow));
    }
}
