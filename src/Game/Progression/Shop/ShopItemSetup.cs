namespace Quillon.Game.Progression;

/// <summary>What one shop tile offers: its kind, its number in the kind's table and which day offer it is.</summary>
public sealed class ShopItemSetup
{
    public Shop? shop;
    public RewardOpener.RewardType type;

    /// <summary>The index into the kind's table (a battler's champion); <see cref="Shop.CLAIMED_INDICATOR"/> added once claimed.</summary>
    public int num;

    /// <summary>The copy shown inside the confirmation box.</summary>
    public bool confirming;
    public bool expiresAtMidnight;
    public bool isFree;
    public bool isFreeVip;
    public bool isSaleItem;
    public bool isSaleItem2;

    public bool IsClaimed => num >= Shop.CLAIMED_INDICATOR;

    public bool IsDayFree => isFree || isFreeVip;

    public bool IsDaySale => isSaleItem || isSaleItem2;

    /// <summary>The table index, without the claimed mark.</summary>
    public int Index => num >= Shop.CLAIMED_INDICATOR ? num - Shop.CLAIMED_INDICATOR : num;

    public ShopItemSetup CreateCopy() => (ShopItemSetup)MemberwiseClone();

    public override string ToString() =>
        type + " " + num + (isFree ? " free" : string.Empty) + (isFreeVip ? " VIP free" : string.Empty)
        + (isSaleItem ? " sale" : string.Empty) + (isSaleItem2 ? " sale 2" : string.Empty) + (confirming ? " (confirming)" : string.Empty);
}
