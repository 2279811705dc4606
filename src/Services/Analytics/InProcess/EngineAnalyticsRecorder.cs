using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Analytics.InProcess;

/// <summary>The engine's analytics in memory: the desktop has no engine analytics service to send to.</summary>
public sealed class EngineAnalyticsRecorder : AnalyticsRecorder<EngineAnalyticsEvent>, IEngineAnalytics
{
    public EngineAnalyticsRecorder(CallbackQueue queue, IServiceClock? clock = null)
        : base(queue, clock)
    {
    }

    public void SendCustomEvent(EngineAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError) =>
        Record(analyticsEvent, analyticsEvent?.Name ?? "", onResult, onError);
}
