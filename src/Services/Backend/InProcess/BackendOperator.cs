using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// What the backend's operator does by hand, for tests and development runs: set a player's data (the one-shot
/// "DOWNLOAD" switch), grant items and currency, make coupons, start a new statistic version, make a group with its members,
/// make the next calls fail, and read the mail the backend sent and the reports players filed.
/// Exists only on a world opened with <see cref="BackendWorldOptions.EnableOperator"/>.
/// </summary>
public sealed class BackendOperator
{
    private readonly BackendWorld _world;

    internal BackendOperator(BackendWorld world)
    {
        _world = world;
    }

    public ServiceOutcome<long> SetUserData(string playerId, string key, string? value, UserDataPermission permission = UserDataPermission.Public) =>
        _world.RunOperator(nameof(SetUserData), () => RequirePlayer(playerId) ?? _world.Store.UpdateUserData(playerId, new Dictionary<string, string?> { [key] = value }, permission, _world.Clock.UtcNow, int.MaxValue));

    public ServiceOutcome<long> SetReadOnlyData(string playerId, string key, string? value, UserDataPermission permission = UserDataPermission.Private) =>
        _world.RunOperator(nameof(SetReadOnlyData), () => RequirePlayer(playerId) ?? _world.Store.UpdateUserData(playerId, new Dictionary<string, string?> { [key] = value }, permission, _world.Clock.UtcNow, int.MaxValue, readOnlyTable: true));

    public ServiceOutcome<List<ItemInstance>> GrantItems(string playerId, string itemId, int count = 1) =>
        _world.RunOperator(nameof(GrantItems), () =>
        {
            if (RequirePlayer(playerId) is { } missing)
            {
                return missing;
            }

            var item = _world.Catalog.FindItem(itemId);
            if (item is null)
            {
                return ServiceError.Of(ServiceErrorCode.ItemNotFound, $"GrantItems: the catalogue has no item \"{itemId}\"");
            }

            return count < 1
                ? ServiceError.Of(ServiceErrorCode.InvalidParams, $"GrantItems: the count {count} is below 1")
                : _world.Store.GrantItems(playerId, item, count, _world.Clock.UtcNow);
        });

    public ServiceOutcome<int> AddCurrency(string playerId, string code, int amount) =>
        _world.RunOperator(nameof(AddCurrency), () =>
        {
            if (RequirePlayer(playerId) is { } missing)
            {
                return missing;
            }

            return _world.Catalog.Currencies.Contains(code)
                ? _world.Store.AddCurrency(playerId, code, amount)
                : ServiceError.Of(ServiceErrorCode.CurrencyNotFound, $"AddCurrency: the catalogue has no currency \"{code}\"");
        });

    /// <summary>Publishes one title-data entry (a new promotional code, say) until the operator's file is read again at the next start.</summary>
    public ServiceOutcome<bool> SetTitleData(string key, string value) =>
        _world.RunOperator(nameof(SetTitleData), () => string.IsNullOrEmpty(key)
            ? ServiceError.Of(ServiceErrorCode.InvalidParams, "SetTitleData: the key is empty")
            : _world.Store.SetTitleDataEntry(key, value ?? ""));

    /// <summary>
    /// Makes (or replaces) a coupon any account may redeem once until it expires (never without a time); the code is
    /// compared without case, and every item must be in the catalogue.
    /// </summary>
    public ServiceOutcome<bool> AddCoupon(string code, IReadOnlyList<PrizeItem> prize, DateTime? expiresUtc = null) =>
        _world.RunOperator(nameof(AddCoupon), () =>
        {
            var normalised = (code ?? "").Trim().ToUpperInvariant();
            if (normalised.Length is 0 or > 64 || normalised.Any(char.IsControl))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "AddCoupon: a coupon code has 1 to 64 printable characters");
            }

            if (prize.Count == 0)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "AddCoupon: a coupon grants at least one item");
            }

            if (prize.FirstOrDefault(part => part.Count < 1 || _world.Catalog.FindItem(part.ItemId) is null) is { } bad)
            {
                return ServiceError.Of(ServiceErrorCode.ItemNotFound, $"AddCoupon: {bad.Count} of \"{bad.ItemId}\" is no catalogue item with a count of at least 1");
            }

            return _world.Store.AddCoupon(normalised, prize, expiresUtc, _world.Clock.UtcNow);
        });

    public ServiceOutcome<int> StartNewStatisticVersion(string statisticName) =>
        _world.RunOperator(nameof(StartNewStatisticVersion), () => _world.Store.StartNewStatisticVersion(statisticName));

    /// <summary>Links a social identity with a full name to an account, as a social login elsewhere would have.</summary>
    public ServiceOutcome<bool> LinkSocialIdentity(string playerId, string socialId, string fullName) =>
        _world.RunOperator(nameof(LinkSocialIdentity), () => RequirePlayer(playerId) ?? _world.Store.LinkIdentity(playerId, IdentityKind.Social, socialId, fullName, _world.Clock.UtcNow));

    /// <summary>
    /// Makes the next <paramref name="count"/> calls fail with the code (only calls of <paramref name="operation"/>
    /// when one is named, for example "LoginWithCustomId").
    /// </summary>
    public void FailNextCalls(int code, int count = 1, string? operation = null) => _world.InjectErrors(code, count, operation);

    public ServiceOutcome<UserAccountInfo> ReadAccount(string playerId) =>
        _world.RunOperator(nameof(ReadAccount), () => RequirePlayer(playerId) ?? ServiceOutcome<UserAccountInfo>.Success(_world.Store.ReadAccountInfo(playerId)));

    /// <summary>The items a player holds now, as his own inventory call would list them.</summary>
    public ServiceOutcome<List<ItemInstance>> ReadInventory(string playerId) =>
        _world.RunOperator(nameof(ReadInventory), () => RequirePlayer(playerId) ?? ServiceOutcome<List<ItemInstance>>.Success(_world.Store.ReadInventory(playerId)));

    /// <summary>Every mail the backend sent, oldest first; a recovery mail's body holds its reset link.</summary>
    public ServiceOutcome<List<OutboxMail>> ReadOutbox() =>
        _world.RunOperator(nameof(ReadOutbox), () => ServiceOutcome<List<OutboxMail>>.Success(_world.Store.ReadOutbox()));

    public ServiceOutcome<List<PlayerReport>> ReadReports() =>
        _world.RunOperator(nameof(ReadReports), () => ServiceOutcome<List<PlayerReport>>.Success(_world.Store.ReadReports()));

    /// <summary>
    /// Makes a group with these members in these roles ("admins" or "members"), as if they had created, invited and
    /// accepted; at least one must be an admin, and none may be in a group already.
    /// </summary>
    public ServiceOutcome<EntityKey> CreateGroup(string name, IReadOnlyList<(string PlayerId, string RoleId)> members) =>
        _world.RunOperator(nameof(CreateGroup), () =>
        {
            if (members.Count == 0 || !members.Any(member => member.RoleId == GroupRole.AdminsId))
            {
                return ServiceError.Of(ServiceErrorCode.InvalidParams, "CreateGroup: a group needs at least one admin");
            }

            foreach (var (playerId, roleId) in members)
            {
                if (RequirePlayer(playerId) is { } missing)
                {
                    return missing;
                }

                if (GroupRole.Find(roleId) is null)
                {
                    return ServiceError.Of(ServiceErrorCode.InvalidParams, $"CreateGroup: the role \"{roleId}\" is not one of \"admins\" and \"members\"");
                }
            }

            var created = _world.Store.CreateGroup(name, members, _world.Clock.UtcNow, nameof(CreateGroup));
            if (!created.IsSuccess)
            {
                return created.Error!;
            }

            _world.RaiseGroupsChanged(members.Select(member => member.PlayerId).ToList());
            return ServiceOutcome<EntityKey>.Success(EntityKey.Group(created.Value!));
        });

    /// <summary>Links a wallet address to the player in the collectibles service's tables; adding it again changes nothing.</summary>
    public ServiceOutcome<bool> AddCollectibleWallet(string playerId, string address) =>
        _world.RunOperator(nameof(AddCollectibleWallet), () => RequirePlayer(playerId)
            ?? (string.IsNullOrWhiteSpace(address) ? ServiceError.Of(ServiceErrorCode.InvalidParams, "AddCollectibleWallet: the address is empty") : _world.Store.AddCollectibleWallet(playerId, address)));

    /// <summary>Puts a collectible into the player's holding (the same token id again replaces its texts and picture).</summary>
    public ServiceOutcome<bool> AddCollectible(string playerId, Quillon.Services.Collectibles.CollectibleItem item) =>
        _world.RunOperator(nameof(AddCollectible), () => RequirePlayer(playerId)
            ?? (item is null || string.IsNullOrWhiteSpace(item.TokenId) ? ServiceError.Of(ServiceErrorCode.InvalidParams, "AddCollectible: the token id is empty") : _world.Store.AddCollectible(playerId, item)));

    private ServiceError? RequirePlayer(string playerId) =>
        !string.IsNullOrEmpty(playerId) && _world.Store.AccountExists(playerId)
            ? null
            : ServiceError.Of(ServiceErrorCode.AccountNotFound, $"Operator: no player \"{playerId}\"");
}
