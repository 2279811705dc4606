using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// Rejoining an interrupted ranked match, and the quit-while-losing mark. While an online match runs the match view
/// keeps a record of its room; at the first menus of the next run, when the server's switch "FORCE_RECONNECT" is on
/// and the player has more than 2 wins, a fresh record takes the player back into that room: region, room, former
/// party, then the match scene, which joins the room by name and resyncs from the relay's history. Otherwise a match
/// left while losing is booked as a loss.
/// </summary>
public static partial class TrophyMatchHandler
{
    public const string QUIT_WHEN_LOSING_GAME = "QUIT_WHEN_LOSING_GAME";
    public const string FORCE_RECONNECT = "FORCE_RECONNECT";
    public const string ROOM_RECONNECT_TRIES_KEY = "ROOM_RECONNECT_TRIES";

    /// <summary>The local key of the rejoin record of an interrupted online match.</summary>
    public const string ROOM_KEY = "Room";

    /// <summary>Attempts one record may take.</summary>
    public const int MaxTries = 4;

    /// <summary>How old a record may be, unless it is an endless party's.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromMinutes(3);

    /// <summary>How long the rejoin waits for the realtime connection before it gives up.</summary>
    public const float ConnectionLimitSeconds = 30f;

    /// <summary>How long the session load waits to be in the room.</summary>
    public const float RoomWaitSeconds = 3f;

    /// <summary>The match scene about to load continues an interrupted match; cleared when its in-match view starts.</summary>
    public static ref bool rejoin => ref rejoinRun.Value;
    private static readonly RunLocal<bool> rejoinRun = new();

    /// <summary>The check has run in this run of the app.</summary>
    public static ref bool newInstance => ref newInstanceRun.Value;
    private static readonly RunLocal<bool> newInstanceRun = new();

    /// <summary>The region the client was in before a rejoin switched it; empty while no switch happened.</summary>
    public static ref string region => ref regionRun.Value;
    private static readonly RunLocal<string> regionRun = new(string.Empty);

    /// <summary>The record being rejoined.</summary>
    public static ref Room? room => ref roomRun.Value;
    private static readonly RunLocal<Room?> roomRun = new();

    public static ref bool waitDone => ref waitDoneRun.Value;
    private static readonly RunLocal<bool> waitDoneRun = new();

    /// <summary>Whether the rejoin check has run in this run.</summary>
    public static bool HasRun => newInstance;

    public static void ResetForNewRun()
    {
        newInstance = false;
        region = string.Empty;
        room = null;
        waitDone = false;
    }

    /// <summary>Once per run while the switch is on: a player with more than 2 wins tries to rejoin; the routine runs on the host.</summary>
    public static void Initialize(Component host)
    {
        if (newInstance || GameHost.Storage.GetInt(FORCE_RECONNECT) == 0)
        {
            return;
        }

        if (PlayerJSON.Instance.totalWins > 2)
        {
            host.StartRoutine(JoinFormerRoom(host));
        }

        newInstance = true;
    }

    public static bool QuitWhenLosingGame() => GameHost.Storage.GetInt(QUIT_WHEN_LOSING_GAME) == 1;

    /// <summary>The mark goes to the backend too for e-mail accounts and players past 1000 wins.</summary>
    public static void SetQuitWhenLosingGame(bool quit)
    {
        var player = PlayerJSON.Instance;
        bool mirror = player.loginMethod == PlayerJSON.LoginMethod.Email || player.totalWins > 1000;
        PlayerPrefsHelper.SetInt(QUIT_WHEN_LOSING_GAME, quit ? 1 : 0, mirror, PlayFabManager.UserDataPermission.Public);
    }

    /// <summary>The stored record when it is usable: readable, and younger than 3 minutes unless endless. Each read counts as a try.</summary>
    public static Room? GetValidRoom()
    {
        var storage = GameHost.Storage;
        string text = storage.GetString(ROOM_KEY);
        storage.SetInt(ROOM_RECONNECT_TRIES_KEY, storage.GetInt(ROOM_RECONNECT_TRIES_KEY) + 1);
        if (!Room.TryParse(text, out var record))
        {
            ClearRecord();
            GameLog.Info("Failed to deserialize room");
            return null;
        }

        room = record;
        DateTimeOffset now = GameHost.Clock.GetUtcNow();
        GameLog.Info("Room date: " + record.date.ToString("o", System.Globalization.CultureInfo.InvariantCulture) + " now: " + now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        if (record.isEndless) return record;
        if (record.date.UtcDateTime + MaxAge < now.UtcDateTime)
        {
            ClearRecord();
            return null;
        }

        return record;
    }

    /// <summary>Gives a rejoin up: a pending quit-while-losing is booked, the modal closes, the record goes, the room is left and a switched region restored.</summary>
    public static void Reset()
    {
        if (QuitWhenLosingGame()) Stats.Instance.RecordQuitWhenLosingGame();
        MainUiManager.Instance?.ShowModal(MainUiModal.None);
        ClearRecord();
        Darevev.Services.Matchmaking?.Leave();
        // Only a switch made by the rejoin is undone: reconnecting without one would drop a working connection.
        if (region.Length > 0 && Darevev.Services.Realtime is { } realtime && realtime.Region != region)
        {
            realtime.Connect(PlayFabManager.Instance?.PlayFabID, region);
        }

        region = string.Empty;
    }

    public static void LogJoinFormerRoom()
    {
        AnalyticsManager.Instance.LogEvent("JoinFormerRoom");
        var player = PlayerJSON.Instance;
        if (player.totalWins + player.totalLosses + player.totalTies <= 4) AnalyticsManager.Instance.LogEvent("JoinFormerRoomUnder5Games");
    }

    /// <summary>Clears the record (local only).</summary>
    public static void ClearRecord() => PlayerPrefsHelper.SetString(ROOM_KEY, string.Empty, false, PlayFabManager.UserDataPermission.Private);

    public static IEnumerator JoinFormerRoom(Component host)
    {
        Room? record = GameHost.Storage.GetInt(ROOM_RECONNECT_TRIES_KEY) < MaxTries ? GetValidRoom() : null;
        if (record == null)
        {
            if (QuitWhenLosingGame()) Stats.Instance.RecordQuitWhenLosingGame();
            yield break;
        }

        var realtime = Darevev.Services.Realtime;
        MainUiManager.Instance?.ShowModal(MainUiModal.Reconnect);
        if (realtime == null)
        {
            Reset();
            yield break;
        }

        if (record.region != realtime.Region)
        {
            region = realtime.Region;
            realtime.Connect(PlayFabManager.Instance?.PlayFabID, record.region);
        }

        double giveUpAt = host.Time.UnscaledElapsed + ConnectionLimitSeconds;
        while (realtime.Client is not { IsConnectedAndReady: true })
        {
            if (host.Time.UnscaledElapsed >= giveUpAt)
            {
                GameLog.Warning("TrophyMatchHandler: no realtime connection after " + ConnectionLimitSeconds + " s; the rejoin is given up");
                Reset();
                yield break;
            }

            yield return null;
        }

        Darevev.Services.Matchmaking?.Run(Darevev.Match.Join(Darevev.EMatchType.Quick, record.name, null));
        host.StartRoutine(LoadGameSession(host, record));
        LogJoinFormerRoom();
    }

    public static IEnumerator LoadGameSession(Component host, Room record)
    {
        GameLog.Info("Waiting till in room");
        host.StartRoutine(Wait());
        while (!waitDone && Darevev.Services.Realtime?.Client is not { InRoom: true })
        {
            yield return null;
        }

        if (Darevev.Services.Realtime?.Client is not { InRoom: true })
        {
            Reset();
            yield break;
        }

        GameLog.Info("Loading gameplay snapshot...");
        if (!LoadSnapshotRoutine())
        {
            Reset();
            yield break;
        }

        GameLog.Info("Loading trophy GamePlay scene...");
        MainUiManager.Instance?.ShowModal(MainUiModal.None);
        rejoin = true;
        MatchHistory.rejoin = true;
        if (record.isCustom) GamePlaySetup.Instance.SetToCustomGame();
        if (record.formerRoomCode is { Length: > 0 } party) Darevev.Services.Team?.Join(party, 0, false);
        host.Engine.Scenes.LoadScene(Zozaz.Game.SceneName);
    }

    public static IEnumerator Wait()
    {
        waitDone = false;
        yield return new WaitRealSeconds(RoomWaitSeconds);
        waitDone = true;
    }

    /// <summary>Marks the next match start as a join of the stored room.</summary>
    public static bool LoadSnapshotRoutine()
    {
        // The flag must outlive the scene change; the snapshot object survives scene loads once made.
        if (ClientSnapshot.Instance is not { IsAlive: true }) new SceneObject("ClientSnapshot", GameHost.Engine).AddComponent<ClientSnapshot>();
        ClientSnapshot.Instance!.SnapshotJoin = true;
        return true;
    }
}
