using Quillon.Engine;
namespace Quillon.Game.Progression;

public class TrophyRoadButton
{
    /// <summary>Running total of trophies won, shown on the trophy road button.</summary>
    public static ref int trophiesWon => ref trophiesWonRun.Value;
    private static readonly RunLocal<int> trophiesWonRun = new();
}
