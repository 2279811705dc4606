namespace Quillon.Services.RemoteConfiguration;

/// <summary>A fetch within <see cref="CacheExpiration"/> of the last successful one is served from the cache.</summary>
public sealed record RemoteFetchRequest(TimeSpan CacheExpiration)
{
    public static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(2);

    public static RemoteFetchRequest Default { get; } = new(DefaultCacheExpiration);
}
