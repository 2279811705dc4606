namespace Quillon.Game.Progression;

public class CharacterDetails
{
    /// <summary>The last trophy change, shown on the champion details.</summary>
    public static int trophiesWon;
}
