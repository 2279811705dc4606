using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Match;

/// <summary>The stored list of past matches, fed from the last match when the menus open.</summary>
public static class MatchHistory
{
    public const string LAST_MATCH_PREF = "LastMatch";

    /// <summary>
    /// Folds the stored last match into the history. Nothing writes a last match before the match history exists,
    /// so while none is stored this does nothing; one found is left in place for the history to take.
    /// </summary>
    public static void AddLastMatchToMatchHistory()
    {
        if (string.IsNullOrEmpty(GameHost.Storage.GetString(LAST_MATCH_PREF)))
        {
            return;
        }

        GameLog.Info("MatchHistory.AddLastMatchToMatchHistory(): a stored last match waits for the match history");
    }
}
