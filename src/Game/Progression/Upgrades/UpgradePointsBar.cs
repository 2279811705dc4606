namespace Quillon.Game.Progression;

public class UpgradePointsBar
{
    /// <summary>Upgrade points needed for the next level, indexed by the current upgrade level.</summary>
    public static readonly int[] PointReqs = [20, 30, 50, 80, 130, 210, 340, 550, 700, 1500];

    /// <summary>Cash price of the next level, indexed by the current upgrade level.</summary>
    public static readonly int[] CashPrices = [20, 35, 75, 100, 250, 300, 500, 1000, 1500, 2500];
}
