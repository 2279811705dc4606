using System.Globalization;
using Quillon.Engine.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

// Loading, saving and the upload gate.
public partial class PlayerJSON
{
    private static ref PlayerJSON? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<PlayerJSON?> _instanceRun = new();

    public static PlayerJSON Instance
    {
        get
        {
            if (_instance is null)
            {
                GameLog.Info("create new PlayerJSON()");
                _instance = LoadFromPlayerPrefs();
                GameLog.Info("Loaded PlayerJSON: Sessions = " + _instance.sessions.ToString(CultureInfo.InvariantCulture));
            }

            return _instance;
        }
        set => _instance = value;
    }

    public static PlayerJSON? Other_Instance { get => Other_InstanceRun.Value; set => Other_InstanceRun.Value = value; }
    private static readonly RunLocal<PlayerJSON?> Other_InstanceRun = new();

    /// <summary>Whether this run has read (or started) the player record yet; nothing reads storage to answer.</summary>
    public static bool IsLoaded => _instance is not null;

    /// <summary>Forgets the loaded record, so the next read loads local storage again (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        _instance = null;
        Other_Instance = null;
    }

    /// <summary>
    /// The record in local storage, or a new one. A stored text that cannot be read is kept aside before starting
    /// over, and so is one with values that load at their defaults, before the next save overwrites them.
    /// </summary>
    public static PlayerJSON LoadFromPlayerPrefs()
    {
        string text = GameHost.Storage.GetString(playerPref);
        if (string.IsNullOrEmpty(text))
        {
            if (!IsLoaded)
            {
                StartupProblems.Of(GameHost.Engine).RecordMissing();
            }

            return new PlayerJSON();
        }

        return UnreadableRecord.Load(playerPref, text, LoadViaJsonString, ReportUnreadableMember);
    }

    public static PlayerJSON LoadViaJsonString(string json) => LoadViaJsonString(json, ReportUnreadableMember);

    private static PlayerJSON LoadViaJsonString(string json, Action<string> reportProblem)
    {
        var record = FieldJson.FromJson<PlayerJSON>(json, reportProblem);

        // The flag picture is never stored: the flags screen finds it by index.
        record.customCountryFlag.icon = string.Empty;
        return record;
    }

    // A member problem quotes the stored value; the login ids are credentials and never reach a log.
    private static void ReportUnreadableMember(string problem)
    {
        bool loginId = problem.Contains(nameof(playFabLoginId), StringComparison.Ordinal) || problem.Contains(nameof(playFabRootId), StringComparison.Ordinal);
        GameLog.Warning(loginId ? "PlayerJSON: an unreadable login id kept its default" : "PlayerJSON: " + problem);
    }

    public static void ReloadFromPlayerPrefs() => _instance = LoadFromPlayerPrefs();

    public static string GetJSON() => GameHost.Storage.GetString(playerPref);

    public string ToJson() => FieldJson.ToJson(this);

    public string GetJsonPretty() => FieldJson.ToJsonPretty(this);

    public void SaveToPlayerPrefs(bool submitToPF, bool instantSubmitToPF, bool clearingAccount) =>
        Save(submitToPF, instantSubmitToPF, clearingAccount, null);

    /// <summary>
    /// Saves the record and another record's stored text in one write of the store, so a kill keeps both or neither
    /// (the items a bag gave and the record that counts the bag opened). Answers false when nothing was written.
    /// </summary>
    public bool SaveToPlayerPrefs(bool submitToPF, bool instantSubmitToPF, KeyValuePair<string, string> alongside) =>
        Save(submitToPF, instantSubmitToPF, false, alongside);

    private bool Save(bool submitToPF, bool instantSubmitToPF, bool clearingAccount, KeyValuePair<string, string>? alongside)
    {
        if (GameHost.IsIos && GameHost.ActiveSceneName == "GamePlay")
        {
            GameLog.Info("Blocked this call to stop iOS crash:");
            GameLog.Info("PlayerJSON.SaveToPlayerPrefs() submitToPF: " + (submitToPF ? "True" : "False") + " instantSubmitToPF: " + (instantSubmitToPF ? "True" : "False"));
            return false;
        }

        string json = ToJson();
        if (alongside is { } other)
        {
            GameHost.Storage.SetStrings([new(playerPref, json), other]);
        }
        else
        {
            PlayerPrefsHelper.SetString(playerPref, json, false, PlayFabManager.UserDataPermission.Private);
        }

        // A brand-new record is never uploaded before its first win or practice, unless an account is being cleared.
        bool worthUploading = clearingAccount || totalWins > 0 || totalPractices > 0;
        var client = PlayFabManager.instance;
        if (submitToPF && worthUploading && client is not null)
        {
            client.SetUserPlayerJSON(json, instantSubmitToPF);
        }

        return true;
    }
}
