using Quillon.Services.Calls;

namespace Quillon.Services.Analytics;

/// <summary>The engine's own analytics: custom events with a map of values.</summary>
public interface IEngineAnalytics : IPumpedService
{
    void SendCustomEvent(EngineAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError);
}
