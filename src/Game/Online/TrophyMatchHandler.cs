using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Online;

/// <summary>Rejoining an interrupted ranked match, and the quit-while-losing mark.</summary>
public static class TrophyMatchHandler
{
    public const string QUIT_WHEN_LOSING_GAME = "QUIT_WHEN_LOSING_GAME";
    public const string FORCE_RECONNECT = "FORCE_RECONNECT";

    /// <summary>Whether the rejoin check has run in this run.</summary>
    public static bool HasRun { get; private set; }

    /// <summary>Once per run, while a rejoin is ordered: rejoining needs online rooms, which this build does not have yet.</summary>
    public static void Initialize()
    {
        if (HasRun || GameHost.Storage.GetInt(FORCE_RECONNECT) == 0)
        {
            return;
        }

        HasRun = true;
        GameLog.Info("TrophyMatchHandler.Initialize(): rejoining an interrupted match is not available yet");
    }

    public static void ResetForNewRun() => HasRun = false;

    public static bool QuitWhenLosingGame() => GameHost.Storage.GetInt(QUIT_WHEN_LOSING_GAME) == 1;

    public static void SetQuitWhenLosingGame(bool quit)
    {
        var player = PlayerJSON.Instance;
        bool mirror = player.loginMethod == PlayerJSON.LoginMethod.Email || player.totalWins > 1000;
        PlayerPrefsHelper.SetInt(QUIT_WHEN_LOSING_GAME, quit ? 1 : 0, mirror, PlayFabManager.UserDataPermission.Public);
    }

    /// <summary>The local key of the rejoin record of an interrupted online match.</summary>
    public const string ROOM_KEY = "Room";

    /// <summary>The current match was entered by rejoining an interrupted ranked match.</summary>
    public static bool rejoin;
}
