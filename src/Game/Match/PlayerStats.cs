using Quillon.Game.Progression;
using Quillon.Lockstep.Numerics;

namespace Quillon.Game.Match;

/// <summary>
/// One player's match: who the player is and what the figure achieved, mirrored from the figure's simulation
/// record every tick by the figure view, with the weights of the most-valuable-player score.
/// </summary>
public class PlayerStats
{
    public bool IsLocal;
    public bool IsTeammate;
    public int TeamId;
    public string PlayerName = string.Empty;
    public ChampionInfo.Character Champion;
    public int TrophyCount;
    public int UpgradeLevel;
    public int Skin;
    public string Jubilation = string.Empty;
    public string PlayFabId = string.Empty;
    public FP SecondsPossesingBall;
    public FP SecondsInGoal;
    public FP SecondsDefending;
    public int NumAssists;
    public int NumPoints;
    public int NumOwnGoals;
    public int NumPasses;
    public int NumCompletedPasses;
    public int NumInterceptions;
    public int NumSlideKicks;
    public int NumTackles;
    public int NumTimesTackled;
    public int NumTimesCollectingBall;

    public int NumAssists_mvpVal = 75;
    public int NumCompletedPasses_mvpVal = 25;
    public int NumInterceptions_mvpVal = 50;
    public int NumPoints_mvpVal = 75;
    public int NumOwnGoals_mvpVal = -50;
    public int NumTackles_mvpVal = 35;
    public int NumTimesTackled_mvpVal = -50;
    public float SecondsDefending_mvpVal = 0.5f;
    public float SecondsInGoal_mvpVal = 1f;

    /// <summary>Seconds spent defending as the fixed-point raw value (65536 = 1 s) the records book.</summary>
    public long SecondsDefendingRaw
    {
        get => SecondsDefending.RawValue;
        set => SecondsDefending = FP.FromRaw(value);
    }

    /// <summary>The most-valuable-player score: counts times weights in whole numbers, summed in single precision in a fixed order.</summary>
    public float GetMvpPoints()
    {
        float points = NumAssists * NumAssists_mvpVal + (float)(NumCompletedPasses * NumCompletedPasses_mvpVal);
        points += NumInterceptions * NumInterceptions_mvpVal;
        points += NumPoints * NumPoints_mvpVal;
        points += NumOwnGoals * NumOwnGoals_mvpVal;
        points += NumTackles * NumTackles_mvpVal;
        points += NumTimesTackled * NumTimesTackled_mvpVal;
        points += SecondsDefending_mvpVal * (SecondsDefending.RawValue / 65536f);
        points += SecondsInGoal_mvpVal * (SecondsInGoal.RawValue / 65536f);
        return points;
    }
}
