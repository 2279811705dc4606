namespace Quillon.Game.Progression;

public class Shop
{
    /// <summary>Added to the free-item counter once the daily free item is claimed.</summary>
    public const int CLAIMED_INDICATOR = 1000;
}
