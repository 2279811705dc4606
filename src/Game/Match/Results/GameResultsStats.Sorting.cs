namespace Quillon.Game.Match.Results;

/// <summary>The results statistics panel's order of players, which the match history picks its MVP by too.</summary>
public partial class GameResultsStats
{
    /// <summary>Highest MVP points first (negative when <paramref name="a"/> has more); absent entries last.</summary>
    public static int SortByMvpPoints(PlayerStats? a, PlayerStats? b)
    {
        if (a is null || b is null)
        {
            return (a is null ? 1 : 0) - (b is null ? 1 : 0);
        }

        return b.GetMvpPoints().CompareTo(a.GetMvpPoints());
    }
}
