namespace Quillon.Game.Progression;

/// <summary>Opens pending rewards one at a time; for now only the reward kinds the records book.</summary>
public class RewardOpener
{
    public enum RewardType
    {
        Cash = 0,
        UpgradePoints = 1,
        NewChampion = 2,
        GameBag = 3,
        AllStarBag = 4,
        MvpBag = 5,
        MysteryItem = 6,
        Gold = 7,
        CusItem = 8,
    }
}
