namespace Quillon.Game.Match;

/// <summary>Ball possession per team of a match.</summary>
public class OrbStats
{
    public int[] PossessionTicks = new int[2];
}
