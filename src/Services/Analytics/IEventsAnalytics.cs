using Quillon.Services.Calls;

namespace Quillon.Services.Analytics;

/// <summary>The events-analytics service: a session with its settings, breadcrumbs and events of text parameters.</summary>
public interface IEventsAnalytics : IPumpedService
{
    void SetVersionName(string versionName);

    void StartSession(EventsAnalyticsSession session);

    void LeaveBreadcrumb(string text);

    void LogEvent(EventsAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError);
}
