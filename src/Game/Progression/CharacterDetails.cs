using Quillon.Engine;
namespace Quillon.Game.Progression;

public class CharacterDetails
{
    /// <summary>The last trophy change, shown on the champion details.</summary>
    public static ref int trophiesWon => ref trophiesWonRun.Value;
    private static readonly RunLocal<int> trophiesWonRun = new();
}
