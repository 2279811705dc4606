using Quillon.Game.App.Startup;

namespace Quillon.Game.Match;

public static class MapSelectingBox
{
    public const string VOTED_NUM_PREF = "VOTED_NUM";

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
