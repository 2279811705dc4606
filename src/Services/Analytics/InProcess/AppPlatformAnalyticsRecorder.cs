/*
 * Gives the shared recorder the app platform's interface, leaving storage, checks and answers to
 * the base class.
 */
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Analytics.InProcess;

/// <summary>The app platform's analytics in memory.</summary>
public sealed class AppPlatformAnalyticsRecorder : AnalyticsRecorder<AppPlatformAnalyticsEvent>, IAppPlatformAnalytics
{
    public AppPlatformAnalyticsRecorder(CallbackQueue queue, IServiceClock? clock = null)
        : base(queue, clock)
    {
    }

    /// <summary>
    /// A null event becomes an empty name, which Record answers through onError, with InvalidParams
    /// unless FailWith is set.
    /// </summary>
    public void LogEvent(AppPlatformAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError) =>
        Record(analyticsEvent, analyticsEvent?.Name ?? "", onResult, onError);
}
