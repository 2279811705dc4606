namespace Quillon.Game.Progression;

public class SeasonCompletePanel
{
    /// <summary>Trophies a player keeps into a new season; also where plausible trophy totals end.</summary>
    public const int MAX_TROPHIES_KEPT = 10000;
}
