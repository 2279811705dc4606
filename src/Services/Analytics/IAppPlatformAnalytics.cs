using Quillon.Services.Calls;

namespace Quillon.Services.Analytics;

/// <summary>The app platform's analytics: events with named numeric parameters.</summary>
public interface IAppPlatformAnalytics : IPumpedService
{
    void LogEvent(AppPlatformAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError);
}
