namespace Quillon.Services.Analytics;

/// <summary>A sink's word that it took the event.</summary>
public sealed record AnalyticsReceipt(string EventName, DateTime ReceivedUtc);
