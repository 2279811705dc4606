/*
 * Pairs a UTC fetch time with whether the cache answered.
 */
namespace Quillon.Services.RemoteConfiguration;

public sealed record RemoteFetchResult(bool FromCache, DateTime FetchTimeUtc);
