using Quillon.Services.Network;

namespace Quillon.Server;

/// <summary>
/// One connection's rates: a bucket per class that holds one period's worth of calls and fills again at that
/// rate, so a burst up to the rate passes and a steady stream above it is refused. Used by the connection's own
/// receive loop only. Times are the host clock's ticks, so a test on a manual clock decides what a window holds.
/// </summary>
internal sealed class RateLimiter
{
    private readonly Dictionary<RateClass, (double Capacity, double PerSecond)> _rates;
    private readonly Dictionary<RateClass, (double Tokens, long At)> _buckets = [];

    public RateLimiter(ServerSettings settings)
    {
        _rates = new()
        {
            [RateClass.PropertyWrite] = (settings.PropertyWritesPerSecond, settings.PropertyWritesPerSecond),
            [RateClass.Publish] = (settings.PublishesPerSecond, settings.PublishesPerSecond),
            [RateClass.PrivateMessage] = (settings.PrivateMessagesPerSecond, settings.PrivateMessagesPerSecond),
            [RateClass.RoomOperation] = (settings.RoomOperationsPerSecond, settings.RoomOperationsPerSecond),
            [RateClass.NewSubscription] = (settings.NewSubscriptionsPerMinute, settings.NewSubscriptionsPerMinute / 60.0),
            [RateClass.Login] = (settings.LoginsPerMinute, settings.LoginsPerMinute / 60.0),
        };
    }

    /// <summary>Takes one call of the class at the time given (the host clock's ticks); false when the class's bucket is empty.</summary>
    public bool TryTake(RateClass rate, long now) => TryTake(rate, now, out _);

    /// <summary>As <see cref="TryTake(RateClass, long)"/>, with the seconds until the bucket holds a call again when it is empty.</summary>
    public bool TryTake(RateClass rate, long now, out double waitSeconds)
    {
        waitSeconds = 0;
        if (!_rates.TryGetValue(rate, out var limit))
        {
            return true;
        }

        var (tokens, at) = _buckets.TryGetValue(rate, out var bucket) ? bucket : (limit.Capacity, now);
        tokens = Math.Min(limit.Capacity, tokens + ((now - at) * limit.PerSecond / TimeSpan.TicksPerSecond));
        if (tokens < 1)
        {
            _buckets[rate] = (tokens, now);
            waitSeconds = (1 - tokens) / limit.PerSecond;
            return false;
        }

        _buckets[rate] = (tokens - 1, now);
        return true;
    }

    public string Describe(RateClass rate) => rate switch
    {
        RateClass.NewSubscription => $"{_rates[rate].Capacity} new channel subscriptions a minute",
        RateClass.Login => $"{_rates[rate].Capacity} logins and recovery calls a minute",
        _ => $"{_rates[rate].Capacity} {rate switch
        {
            RateClass.PropertyWrite => "property writes",
            RateClass.Publish => "publishes",
            RateClass.PrivateMessage => "private messages",
            _ => "room operations",
        }} a second",
    };
}
