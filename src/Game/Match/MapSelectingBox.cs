using Quillon.Game.App.Startup;

namespace Quillon.Game.Match;

public static class MapSelectingBox
{
    public const string VOTED_NUM_PREF = "VOTED_NUM";

    /// <summary>The map index the vote box's roulette stops at; −1 keeps it turning.</summary>
    public static int FinalizedSelection = -1;

    /// <summary>The voted map number, -1 without a vote.</summary>
    public static int GetVotedPref()
    {
        try
        {
            return GameHost.Storage.GetInt(VOTED_NUM_PREF) - 1;
        }
        catch (Exception)
        {
            return -1;
        }
    }
}
