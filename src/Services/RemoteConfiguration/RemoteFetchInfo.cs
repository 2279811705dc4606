namespace Quillon.Services.RemoteConfiguration;

/// <summary>The state of the last fetch; <see cref="FetchTimeUtc"/> is the last successful one.</summary>
public sealed record RemoteFetchInfo(RemoteFetchStatus Status, RemoteFetchFailureReason FailureReason, DateTime? ThrottledEndUtc, DateTime? FetchTimeUtc)
{
    public static RemoteFetchInfo Never { get; } = new(RemoteFetchStatus.None, RemoteFetchFailureReason.None, null, null);
}
