using Quillon.Game.App.Util;

namespace Quillon.Game.Backend;

/// <summary>The leaderboards' season bookkeeping. Until the leaderboard screens exist the requests only leave a line.</summary>
public static class PlayFabLeaderboard
{
    public static void GetCurrentUserLeaderBoardRank(object? display, string statisticName, bool previousVersion)
        => GameLog.Info("PlayFabLeaderboard.GetCurrentUserLeaderBoardRank(" + statisticName + ", previous version: " + (previousVersion ? "True" : "False") + ") not requested: no leaderboards yet");

    public static void GetStatRankAndVal(object? display, string statisticName, bool previousVersion, string playerId)
        => GameLog.Info("PlayFabLeaderboard.GetStatRankAndVal(" + statisticName + ", previous version: " + (previousVersion ? "True" : "False") + ") not requested: no leaderboards yet");
}
