using System.Globalization;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// Rewards a client may ask for but never decide: every rule is checked here against what the server holds, and
/// the claim and its items commit in one transaction, so a claim is paid once however often it is sent.
/// </summary>
public sealed partial class BackendWorld
{
    /// <summary>The longest code a player can type that is worth comparing; anything longer names no prize.</summary>
    private const int MaxCodeLength = 64;

    /// <summary>
    /// Redeems a typed code, compared without case: the first configured code, then the second (each once per
    /// account), then the promotional code now published in the title data (once per published value), then an
    /// operator coupon (once per account). A repeat of the promotional code answers
    /// <see cref="ServiceErrorCode.AlreadyClaimed"/>; any other code that grants nothing answers
    /// <see cref="ServiceErrorCode.InvalidOrExpired"/>.
    /// </summary>
    public ServiceOutcome<RedeemCouponResult> RedeemCoupon(string? sessionTicket, RedeemCouponRequest? request) =>
        AsPlayer(nameof(RedeemCoupon), sessionTicket, playerId =>
        {
            const string operation = nameof(RedeemCoupon);
            if (request is null || request.CatalogVersion != _rewards.CatalogVersion)
            {
                return Invalid(operation, $"the catalogue version \"{Shorten(request?.CatalogVersion)}\" is not \"{_rewards.CatalogVersion}\"");
            }

            var typed = (request.CouponCode ?? "").Trim();
            if (typed.Length == 0 || typed.Any(char.IsControl))
            {
                return Invalid(operation, "the code is empty or holds control characters");
            }

            if (typed.Length > MaxCodeLength)
            {
                return ServiceError.Of(ServiceErrorCode.InvalidOrExpired, $"{operation}: no prize has a code of {typed.Length} characters");
            }

            var code = typed.ToUpperInvariant();
            var now = _clock.UtcNow;
            for (var i = 0; i < _rewards.ConfiguredCodes.Count && i < 2; i++)
            {
                var configured = _rewards.ConfiguredCodes[i];
                var path = i == 0 ? CouponPath.FirstConfiguredCode : CouponPath.SecondConfiguredCode;
                if (configured.Code == code)
                {
                    var claimed = _store.ClaimOnce(operation, playerId, path.ToString(), code, Prize(configured.Prize), now);
                    if (claimed.IsSuccess || claimed.Error!.Code != ServiceErrorCode.AlreadyClaimed)
                    {
                        return Redeemed(path, code, claimed);
                    }

                    // A configured code used already is any other code from here on.
                }
            }

            if (PublishedPromotionalCode() is { } published && published == code)
            {
                return Redeemed(CouponPath.PromotionalCode, code, _store.ClaimPromotional(operation, playerId, nameof(CouponPath.PromotionalCode), code, Prize(_rewards.PromotionalPrizeFor(code)), now));
            }

            if (_store.FindLiveCoupon(code, now) is { } coupon)
            {
                var claimed = _store.ClaimOnce(operation, playerId, nameof(CouponPath.OperatorCoupon), code, Prize(coupon), now);
                return claimed.IsSuccess || claimed.Error!.Code != ServiceErrorCode.AlreadyClaimed
                    ? Redeemed(CouponPath.OperatorCoupon, code, claimed)
                    : ServiceError.Of(ServiceErrorCode.InvalidOrExpired, $"{operation}: the account redeemed that coupon already");
            }

            return ServiceError.Of(ServiceErrorCode.InvalidOrExpired, $"{operation}: the code is no prize code, or its time is over");
        });

    /// <summary>
    /// Grants a reward of the server's own rule once per account and key: the channel gold of a listed channel, the
    /// recovery gold of an account that has a recovery e-mail, the reward of a finished season by the account's place
    /// on it as the server holds it, or an advert receipt of this account, unexpired and unclaimed.
    /// </summary>
    public ServiceOutcome<ClaimRewardResult> ClaimReward(string? sessionTicket, ClaimRewardRequest? request) =>
        AsPlayer(nameof(ClaimReward), sessionTicket, playerId =>
        {
            const string operation = nameof(ClaimReward);
            if (request is null || !Enum.IsDefined(request.Kind))
            {
                return Invalid(operation, $"the kind {(int?)request?.Kind} is no reward");
            }

            var key = (request.Key ?? "").Trim();
            if (key.Length > _options.Limits.MaxIdentityLength || key.Any(char.IsControl))
            {
                return Invalid(operation, "the key is too long or holds control characters");
            }

            var now = _clock.UtcNow;
            ServiceOutcome<List<ItemInstance>> claimed;
            switch (request.Kind)
            {
                case RewardClaimKind.ChannelGold:
                    if (_rewards.Channels.FirstOrDefault(channel => string.Equals(channel, key, StringComparison.OrdinalIgnoreCase)) is not { } channelName)
                    {
                        return Invalid(operation, $"\"{Shorten(key)}\" is not one of the game's channels");
                    }

                    key = channelName;
                    claimed = _store.ClaimOnce(operation, playerId, request.Kind.ToString(), key, Prize(_rewards.ChannelGold), now);
                    break;

                case RewardClaimKind.RecoveryGold:
                    key = "";
                    claimed = _store.ClaimOnce(operation, playerId, request.Kind.ToString(), key, Prize(_rewards.RecoveryGold), now,
                        transaction => _store.HasCredential(transaction, playerId) ? null : ServiceError.Of(ServiceErrorCode.NotEligible, $"{operation}: the account has no recovery e-mail"));
                    break;

                case RewardClaimKind.SeasonReward:
                    var rank = SeasonRank(operation, playerId, key);
                    if (rank.Error is { } notEligible)
                    {
                        return notEligible;
                    }

                    key = rank.Version.ToString(CultureInfo.InvariantCulture);
                    claimed = _store.ClaimOnce(operation, playerId, request.Kind.ToString(), key, Prize(_rewards.SeasonPrizeFor(rank.Rank)), now);
                    break;

                default:
                    claimed = _store.ClaimOnce(operation, playerId, request.Kind.ToString(), key, Prize(_rewards.AdvertPrize), now,
                        transaction => _store.SpendAdvertReceipt(transaction, operation, playerId, key, now));
                    break;
            }

            return claimed.IsSuccess ? ServiceOutcome<ClaimRewardResult>.Success(new ClaimRewardResult(request.Kind, key, claimed.Value!)) : claimed.Error!;
        });

    /// <summary>Writes a receipt of a rewarded video watched to the end; only the advert service's server side calls this.</summary>
    internal ServiceOutcome<string> IssueAdvertReceipt(string playerId) =>
        _store.IssueAdvertReceipt(playerId, _rewards.AdvertReceiptLifetime, _clock.UtcNow);

    /// <summary>
    /// The receipt a player's own house advert asks for through the host, for the session's player only (the
    /// identity is the connection's, never the request's): the same one-time receipt, at most one per video length.
    /// </summary>
    public ServiceOutcome<AdvertReceiptResult> RequestAdvertReceipt(string? sessionTicket) =>
        AsPlayer(nameof(RequestAdvertReceipt), sessionTicket, playerId =>
        {
            var issued = _store.IssueAdvertReceipt(playerId, _rewards.AdvertReceiptLifetime, _clock.UtcNow, _rewards.AdvertReceiptSpacing);
            return issued.IsSuccess ? ServiceOutcome<AdvertReceiptResult>.Success(new AdvertReceiptResult(issued.Value!)) : issued.Error!;
        });

    /// <summary>
    /// The account's final rank (place + 1) on a finished version of the season statistic, from the server's rows
    /// alone; refused for the running version, an unknown one, or one the account has no played row in.
    /// </summary>
    private SeasonStanding SeasonRank(string operation, string playerId, string key)
    {
        var statistic = _rewards.SeasonStatistic;
        if (!_store.Definitions.TryGetValue(statistic, out var definition))
        {
            return new SeasonStanding(0, 0, ServiceError.Of(ServiceErrorCode.StatisticNotFound, $"{operation}: the title has no statistic \"{statistic}\""));
        }

        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1 || version >= definition.Version)
        {
            return new SeasonStanding(0, 0, ServiceError.Of(ServiceErrorCode.NotEligible, $"{operation}: \"{Shorten(key)}\" is no finished season (the running one is {definition.Version})"));
        }

        var (value, position) = _store.ReadStanding(statistic, version, playerId);
        return value is >= 1 && position is { } place
            ? new SeasonStanding(version, place + 1, null)
            : new SeasonStanding(version, 0, ServiceError.Of(ServiceErrorCode.NotEligible, $"{operation}: the account played no game in season {version}"));
    }

    private List<(CatalogItem Item, int Count)> Prize(IReadOnlyList<PrizeItem> prize) =>
        prize.Select(part => (_catalog.FindItem(part.ItemId) ?? throw new InvalidOperationException($"the catalogue has no item \"{part.ItemId}\""), part.Count)).ToList();

    /// <summary>The published promotional code, upper-cased: the title-data entry, or its pair in "VAR_LIST"; null when shorter than the rules allow.</summary>
    private string? PublishedPromotionalCode()
    {
        var key = _rewards.PromotionalKey;
        var data = _store.ReadTitleData([key, "VAR_LIST"]);
        var value = data.GetValueOrDefault(key);
        if (value is null && data.GetValueOrDefault("VAR_LIST") is { } list)
        {
            value = list.Split(';').Select(pair => pair.Split('=', 2)).FirstOrDefault(pair => pair.Length == 2 && pair[0] == key)?[1];
        }

        value = value?.Trim().ToUpperInvariant();
        return value is not null && value.Length >= _rewards.PromotionalMinLength ? value : null;
    }

    private static ServiceOutcome<RedeemCouponResult> Redeemed(CouponPath path, string code, ServiceOutcome<List<ItemInstance>> claimed) =>
        claimed.IsSuccess ? ServiceOutcome<RedeemCouponResult>.Success(new RedeemCouponResult(path, code, claimed.Value!)) : claimed.Error!;

    private sealed record SeasonStanding(int Version, int Rank, ServiceError? Error);
}
