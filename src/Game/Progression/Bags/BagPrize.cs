namespace Quillon.Game.Progression;

/// <summary>One prize drawn from a bag.</summary>
public class BagPrize
{
    public RewardOpener.RewardType prizeType;

    /// <summary>The champion given strength points or unlocked; for cash the champion drawn for the slot; else 0.</summary>
    public ChampionInfo.Character champ;

    /// <summary>Cash, strength points or gold; 1 for a champion or an item.</summary>
    public int prizeAmount;

    public BagPrize(RewardOpener.RewardType prizeType, int prizeAmount, ChampionInfo.Character champ, CusItem? cusItem)
    {
        this.prizeType = prizeType;
        this.prizeAmount = prizeAmount;
        this.champ = champ;
        CusItem = cusItem;
    }

    public RewardOpener.RewardType Type => prizeType;

    public ChampionInfo.Character Champ => champ;

    public int PrizeAmount => prizeAmount;

    public CusItem? CusItem { get; set; }

    public override string ToString() =>
        prizeType + " " + prizeAmount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + champ + (CusItem is { } item ? " " + item.Id : string.Empty);
}
