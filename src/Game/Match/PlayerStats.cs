namespace Quillon.Game.Match;

/// <summary>One player's statistics of a match, as the records book them.</summary>
public class PlayerStats
{
    public bool IsLocal;
    public int NumPoints;
    public int NumOwnGoals;
    public int NumCompletedPasses;
    public int NumInterceptions;
    public int NumAssists;
    public int NumTackles;
    public int NumTimesTackled;

    /// <summary>Seconds spent defending, as a fixed-point raw value (65536 = 1 s).</summary>
    public long SecondsDefendingRaw;
}
