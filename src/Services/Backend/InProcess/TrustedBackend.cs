using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// What the server's own rules (match rewards, tournaments) do to accounts: add to any statistic, the server-only
/// ones included, read a player's value and place, read his public data, grant catalogue items once per grant
/// key, and write the receipt of a rewarded video he watched. It is reached only from code inside the service world, never through a client's ticket: no operation a
/// client can send is served by it, so what it writes is the server's word.
/// </summary>
public sealed class TrustedBackend
{
    private readonly BackendWorld _world;

    internal TrustedBackend(BackendWorld world)
    {
        _world = world;
    }

    public ServiceOutcome<StatisticValue> AddToStatistic(string playerId, string statisticName, int amount) =>
        _world.RunTrusted(nameof(AddToStatistic), playerId, () =>
            RequirePlayer(nameof(AddToStatistic), playerId) ?? RequireStatistic(nameof(AddToStatistic), statisticName)
            ?? _world.Store.AddToStatistic(playerId, statisticName, amount, _world.Clock.UtcNow));

    /// <summary>
    /// Adds to a statistic once for the key (a match's points, a prize): the same key again adds nothing, so a retry
    /// or a crash between the add and the caller's own record pays nothing twice.
    /// </summary>
    public ServiceOutcome<KeyedStatistic> AddToStatisticOnce(string grantKey, string playerId, string statisticName, int amount) =>
        _world.RunTrusted(nameof(AddToStatisticOnce), playerId, () =>
            string.IsNullOrEmpty(grantKey) || grantKey.Length > 200
                ? ServiceError.Of(ServiceErrorCode.InvalidParams, $"{nameof(AddToStatisticOnce)}: a grant key has 1 to 200 characters")
                : RequirePlayer(nameof(AddToStatisticOnce), playerId) ?? RequireStatistic(nameof(AddToStatisticOnce), statisticName)
                  ?? _world.Store.AddToStatisticOnce(grantKey, playerId, statisticName, amount, _world.Clock.UtcNow));

    /// <summary>The player's value and place in the statistic's current version; a null value when he has none there.</summary>
    public ServiceOutcome<StatisticRank?> ReadRank(string playerId, string statisticName) =>
        _world.RunTrusted(nameof(ReadRank), null, () =>
            RequirePlayer(nameof(ReadRank), playerId) ?? RequireStatistic(nameof(ReadRank), statisticName)
            ?? ServiceOutcome<StatisticRank?>.Success(_world.Store.ReadRank(statisticName, playerId)));

    /// <summary>The player's public entries (all of them without keys), as any other player would read them.</summary>
    public ServiceOutcome<IReadOnlyDictionary<string, UserDataRecord>> ReadPublicUserData(string playerId, IReadOnlyList<string>? keys = null) =>
        _world.RunTrusted(nameof(ReadPublicUserData), null, () =>
            RequirePlayer(nameof(ReadPublicUserData), playerId)
            ?? ServiceOutcome<IReadOnlyDictionary<string, UserDataRecord>>.Success(_world.Store.ReadUserData(playerId, keys, publicOnly: true)));

    /// <summary>
    /// Grants <paramref name="count"/> of a catalogue item once for the key: the same key again answers the first
    /// grant's instances still held, with <see cref="KeyedGrant.IsNew"/> false, and grants nothing.
    /// </summary>
    public ServiceOutcome<KeyedGrant> GrantItemsOnce(string grantKey, string playerId, string itemId, int count = 1) =>
        _world.RunTrusted(nameof(GrantItemsOnce), playerId, () =>
        {
            const string operation = nameof(GrantItemsOnce);
            if (string.IsNullOrEmpty(grantKey) || grantKey.Length > 200)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: a grant key has 1 to 200 characters");
            }

            if (RequirePlayer(operation, playerId) is { } missing)
            {
                return missing;
            }

            if (_world.Catalog.FindItem(itemId) is not { } item)
            {
                return ServiceError.Of(ServiceErrorCode.ItemNotFound, $"{operation}: the catalogue has no item \"{itemId}\"");
            }

            return count < 1
                ? ServiceError.Of(ServiceErrorCode.InvalidParams, $"{operation}: the count {count} is below 1")
                : _world.Store.GrantItemsOnce(grantKey, playerId, item, count, _world.Clock.UtcNow);
        });

    /// <summary>
    /// Writes a receipt of a rewarded video the player watched to the end, as the advert network's callback to the
    /// server would; the receipt id comes back for the client to claim once with <c>ClaimReward(AdvertReward, id)</c>
    /// within the rules' lifetime.
    /// </summary>
    public ServiceOutcome<string> IssueAdvertReceipt(string playerId) =>
        _world.RunTrusted(nameof(IssueAdvertReceipt), playerId, () =>
            RequirePlayer(nameof(IssueAdvertReceipt), playerId) ?? _world.IssueAdvertReceipt(playerId));

    private ServiceError? RequirePlayer(string operation, string playerId) =>
        !string.IsNullOrEmpty(playerId) && _world.Store.AccountExists(playerId)
            ? null
            : ServiceError.Of(ServiceErrorCode.AccountNotFound, $"{operation}: no player \"{playerId}\"");

    private ServiceError? RequireStatistic(string operation, string statisticName) =>
        _world.Store.Definitions.ContainsKey(statisticName ?? "")
            ? null
            : ServiceError.Of(ServiceErrorCode.StatisticNotFound, $"{operation}: the title has no statistic \"{statisticName}\"");
}
