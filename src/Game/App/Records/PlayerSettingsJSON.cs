/*
 * Keeps the player's settings as plain public fields that FieldJson turns to and from JSON text,
 * with one loaded copy held for the run. The first read of Instance loads that copy from local
 * storage, and later reads answer the same object, so callers change its fields in place. Changes
 * reach storage only through SaveToPlayerPrefs. Reloading or resetting drops the held object, and
 * with it any unsaved change.
 */
using Quillon.Engine.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

/// <summary>
/// The player's settings. Stored like the player record, field by field in declaration order, and every
/// save is mirrored to the backend as private user data.
/// </summary>
public class PlayerSettingsJSON
{
    public const string playerPref = "PLAYER_SETTINGS_JSON";

    /// <summary>
    /// A ref into the RunLocal's value, so that the assignments and the ??= below write to that
    /// storage and not to a copy.
    /// </summary>
    private static ref PlayerSettingsJSON? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<PlayerSettingsJSON?> _instanceRun = new();

    public bool largeDisplayNames;
    public bool makeLocalPlayerLookSameAsTeammate;
    public bool showOppChatMsgs;
    public bool lockedMovementControl;
    public bool lockedMovementControlStartPos;
    public bool lockedShootControlStartPos;
    public bool autoAimShootAtMoveDirection;
    public bool soundOff;
    public bool musicOff;
    public bool scoresOff;
    public bool announcerOff;
    public bool vibrationsOff;
    public bool cameraThirdPerson;
    public int joystickSize;
    public int joystickDistanceFromCorner;
    public bool oldMoveIndicator;
    public bool lowGraphics;
    public int fps;
    public string language = string.Empty;
    public string privateTournamentName = string.Empty;
    public string FIELD_LOGO_3 = string.Empty;
    public string FIELD_LOGO_4 = string.Empty;
    public bool showPingsAndFps;
    public bool showPhotonKelvoraDebug;
    public bool showMatchmakingDebug;
    /// <summary>
    /// Starts true while the other flags start false, so a fresh record has it on.
    /// </summary>
    public bool pellsShadowsOn = true;
    public bool showPlayerOverlayDebug;
    public bool showFootTrailToggle;
    public int destroyFansAfterSeconds;
    public bool showLbDebug;

    public static PlayerSettingsJSON Instance
    {
        get => _instance ??= LoadFromPlayerPrefs();
        set => _instance = value;
    }

    /// <summary>Forgets the loaded settings, so the next read loads local storage again (a new run, or a test).</summary>
    public static void ResetForNewRun() => _instance = null;

    /// <summary>
    /// Missing or empty text answers a record of defaults and writes nothing. Other text goes
    /// through UnreadableRecord, which copies it to a backup key when reading throws or any value
    /// had to be reset, so a later save cannot destroy the only copy.
    /// </summary>
    public static PlayerSettingsJSON LoadFromPlayerPrefs()
    {
        string text = GameHost.Storage.GetString(playerPref);
        if (string.IsNullOrEmpty(text))
        {
            return new PlayerSettingsJSON();
        }

        return UnreadableRecord.Load(playerPref, text, FieldJson.FromJson<PlayerSettingsJSON>, ReportUnreadableMember);
    }

    /// <summary>
    /// Reads the given text without touching Instance or storage. No backup is kept here: reset
    /// values are only logged, and an exception from the reader reaches the caller.
    /// </summary>
    public static PlayerSettingsJSON LoadViaJsonString(string json) => FieldJson.FromJson<PlayerSettingsJSON>(json, ReportUnreadableMember);

    private static void ReportUnreadableMember(string problem) => GameLog.Warning("PlayerSettingsJSON: " + problem);

    public static void ReloadFromPlayerPrefs() => _instance = LoadFromPlayerPrefs();

    /// <summary>
    /// Answers the text as last stored, so unsaved changes in Instance are not in it; ToJson gives
    /// the current fields.
    /// </summary>
    public static string GetJSON() => GameHost.Storage.GetString(playerPref);

    public string ToJson() => FieldJson.ToJson(this);

    public string GetJsonPretty() => FieldJson.ToJsonPretty(this);

    /// <summary>Saves and mirrors privately; the three flags do not change what happens.</summary>
    public void SaveToPlayerPrefs(bool submitToPF, bool instantSubmitToPF, bool clearingAccount)
    {
        // In this scene on iOS nothing is stored or mirrored. The changed fields live on in memory
        // only, until a save made elsewhere writes them.
        if (GameHost.IsIos && GameHost.ActiveSceneName == "GamePlay")
        {
            GameLog.Info("Blocked this call to stop iOS crash:");
            GameLog.Info("PlayerSettingsJSON.SaveToPlayerPrefs() submitToPF: " + (submitToPF ? "True" : "False") + " instantSubmitToPF: " + (instantSubmitToPF ? "True" : "False"));
            return;
        }

        PlayerPrefsHelper.SetString(playerPref, ToJson(), true, PlayFabManager.UserDataPermission.Private);
    }
}
