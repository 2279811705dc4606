/*
 * Remembers what an events-analytics caller sent, with events kept by the base class and
 * breadcrumbs, version and session kept here. Unlike the file sink, it accepts events before
 * StartSession.
 */
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Analytics.InProcess;

/// <summary>An events-analytics sink that only remembers; for tests.</summary>
public sealed class RecordingEventsAnalytics : AnalyticsRecorder<EventsAnalyticsEvent>, IEventsAnalytics
{
    /// <summary>
    /// Also serves as its own lock, apart from the one the base class uses for events.
    /// </summary>
    private readonly List<string> _breadcrumbs = [];

    public RecordingEventsAnalytics(CallbackQueue queue, IServiceClock? clock = null)
        : base(queue, clock)
    {
    }

    public string? VersionName { get; private set; }

    public EventsAnalyticsSession? Session { get; private set; }

    public IReadOnlyList<string> Breadcrumbs
    {
        get
        {
            lock (_breadcrumbs)
            {
                // A copy, so the caller can go through it while other threads add more.
                return _breadcrumbs.ToList();
            }
        }
    }

    public void SetVersionName(string versionName) => VersionName = versionName;

    /// <summary>
    /// Kept just as given, null included, and a later call replaces the earlier session.
    /// </summary>
    public void StartSession(EventsAnalyticsSession session) => Session = session;

    public void LeaveBreadcrumb(string text)
    {
        lock (_breadcrumbs)
        {
            _breadcrumbs.Add(text ?? "");
        }
    }

    public void LogEvent(EventsAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError) =>
        Record(analyticsEvent, analyticsEvent?.Name ?? "", onResult, onError);
}
