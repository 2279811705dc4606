namespace Quillon.Game.Progression;

/// <summary>
/// The kinds of reward a player can have pending. Only the kinds are here so far: opening the pending rewards one
/// at a time comes with the menus' prize screens, and until then the record's pending counters wait unopened.
/// </summary>
public class RewardOpener
{
    /// <summary>The opener of the current menu scene; none until the prize screens bring one.</summary>
    public static RewardOpener? Instance => null;

    /// <summary>Opens the next pending reward; with no opener the rewards keep waiting in the record.</summary>
    public void OpenRewards()
    {
    }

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
