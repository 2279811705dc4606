namespace Quillon.Game.Progression;

public class TrophyRoadButton
{
    /// <summary>Running total of trophies won, shown on the trophy road button.</summary>
    public static int trophiesWon;
}
