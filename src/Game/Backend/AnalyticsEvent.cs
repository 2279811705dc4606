namespace Quillon.Game.Backend;

/// <summary>One analytics event as the sinks receive it: the name and its key-value parameters in order.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    public string? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
}
