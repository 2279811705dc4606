using Quillon.Services.Calls;

namespace Quillon.Services.RemoteConfiguration;

/// <summary>
/// Remote tuning values. Getters read the active values (0 and "" for unknown keys) and never throw.
/// Unlike every other call, a fetch answers on a worker thread; activation answers on the next pump.
/// Fetched values reach the getters only once activated.
/// </summary>
public interface IRemoteConfiguration : IPumpedService
{
    RemoteFetchInfo LastFetchInfo { get; }

    /// <summary>The keys the active values hold, in order.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>Fetches the published values; the callbacks run on a worker thread, not on the pump.</summary>
    void Fetch(RemoteFetchRequest request, Action<RemoteFetchResult>? onCompleted, Action<ServiceError>? onError);

    /// <summary>Makes the last fetched values the active ones; answered on the next pump.</summary>
    void Activate(Action<RemoteActivateResult>? onResult, Action<ServiceError>? onError);

    RemoteValue GetValue(string key);
}
