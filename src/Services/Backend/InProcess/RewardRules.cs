namespace Quillon.Services.Backend.InProcess;

/// <summary>Some of one catalogue item, granted together with the rest of a prize.</summary>
public sealed record PrizeItem(string ItemId, int Count);

/// <summary>A code the operator configured for the title, granting its prize once per account.</summary>
public sealed record ConfiguredCode(string Code, IReadOnlyList<PrizeItem> Prize);

/// <summary>The prize of a published promotional code whose lower-cased text contains <see cref="Contains"/>.</summary>
public sealed record PromotionalPrize(string Contains, IReadOnlyList<PrizeItem> Prize);

/// <summary>The season reward for final ranks up to <see cref="UpToRank"/> (every rank above the others when null).</summary>
public sealed record SeasonPrize(int? UpToRank, IReadOnlyList<PrizeItem> Prize);

/// <summary>
/// The operator's rules of the rewards the backend decides: the two configured codes, the promotional code's
/// prizes, the channel gold, the recovery gold, the season table and how long an advert receipt can be claimed.
/// </summary>
public sealed record RewardRules
{
    public static RewardRules Empty { get; } = new();

    public string CatalogVersion { get; init; } = "1";

    public IReadOnlyList<ConfiguredCode> ConfiguredCodes { get; init; } = [];

    /// <summary>The title-data key whose value is the promotional code now published.</summary>
    public string PromotionalKey { get; init; } = "CURRENT_PRIZE_CODE";

    /// <summary>A published value shorter than this counts as none.</summary>
    public int PromotionalMinLength { get; init; } = 2;

    /// <summary>Tried in order; the first whose text the code contains decides the prize.</summary>
    public IReadOnlyList<PromotionalPrize> PromotionalPrizes { get; init; } = [];

    public IReadOnlyList<PrizeItem> PromotionalOtherwise { get; init; } = [];

    public IReadOnlyList<string> Channels { get; init; } = [];

    public IReadOnlyList<PrizeItem> ChannelGold { get; init; } = [];

    public IReadOnlyList<PrizeItem> RecoveryGold { get; init; } = [];

    public string SeasonStatistic { get; init; } = "NUM_TROPHIES_SEASON";

    /// <summary>By rising <see cref="SeasonPrize.UpToRank"/>, the open-ended entry last.</summary>
    public IReadOnlyList<SeasonPrize> SeasonPrizes { get; init; } = [];

    /// <summary>What an accepted advert receipt grants in the inventory; usually nothing, as the game pays the video's reward.</summary>
    public IReadOnlyList<PrizeItem> AdvertPrize { get; init; } = [];

    public TimeSpan AdvertReceiptLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// How soon after a receipt a player's own advert may ask for another: a video cannot be watched faster than it
    /// plays, so asking faster mints nothing.
    /// </summary>
    public TimeSpan AdvertReceiptSpacing { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The prize of a code that equals the published promotional value.</summary>
    public IReadOnlyList<PrizeItem> PromotionalPrizeFor(string code)
    {
        var lower = code.ToLowerInvariant();
        return PromotionalPrizes.FirstOrDefault(prize => lower.Contains(prize.Contains, StringComparison.Ordinal))?.Prize ?? PromotionalOtherwise;
    }

    /// <summary>The prize of a final rank (position + 1); a rank below 1 counts as the first.</summary>
    public IReadOnlyList<PrizeItem> SeasonPrizeFor(int rank) =>
        SeasonPrizes.FirstOrDefault(prize => prize.UpToRank is not { } upTo || rank <= upTo)?.Prize ?? [];

    /// <summary>Every item the rules name, to be checked against the catalogue when the world opens.</summary>
    public IEnumerable<string> NamedItems() =>
        ConfiguredCodes.SelectMany(code => code.Prize)
            .Concat(PromotionalPrizes.SelectMany(prize => prize.Prize))
            .Concat(PromotionalOtherwise).Concat(ChannelGold).Concat(RecoveryGold)
            .Concat(SeasonPrizes.SelectMany(prize => prize.Prize)).Concat(AdvertPrize)
            .Select(item => item.ItemId).Distinct(StringComparer.Ordinal);
}
