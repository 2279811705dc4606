using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.App.Util;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using ServicePermission = Quillon.Services.Backend.UserDataPermission;

namespace Quillon.Game.Backend;

// The data half: the login payload into local storage, the throttled record upload, single writes,
// statistics, the display name, title data and the inventory.
public partial class PlayFabManager
{
    public const string TROPHY_LEADERBOARD_NAME = "NUM_TROPHIES";
    public const string TROPHY_LEADERBOARDSEASON_NAME = "NUM_TROPHIES_SEASON";
    public const string TOURNAMENTPOINTS_LEADERBOARD_NAME = "TournamentPoints";
    public const string CHEATERS_LEADERBOARD_NAME = "CHEATERS";
    public const string COUNTRY_LEADERBOARD_NAME = "COUNTRY_CODE";
    public const string TROPHY_LEADERBOARDSEASON_NFT_NAME = "NUM_TROPHIES_SEASON_NFT";

    public const string VarListKey = "VAR_LIST";
    public const string DownloadKey = "DOWNLOAD";
    public const string ReinstalledKey = "USER_REINSTALLED_GAME";

    // A stored record is never this short; shorter texts are leftovers, not records.
    private const int ShortestRecordText = 11;

    /// <summary>The player-record JSON waiting for upload; a newer one replaces it.</summary>
    public string? setUserPlayerJSON;

    /// <summary>Engine seconds at the throttle's last firing.</summary>
    public float timeOfLastSetUserPlayerJSON;

    public float secBetweenSetUserPlayerJSON = 5f;

    /// <summary>The upload waiting for the throttle, if any.</summary>
    public string? PendingPlayerJson => setUserPlayerJSON;

    /// <summary>How many record uploads the throttle has sent in this run.</summary>
    public int PlayerJsonUploads { get; private set; }

    public static string GetLeaderboardName(LeaderboardStat stat) => stat switch
    {
        LeaderboardStat.NumTrophies => TROPHY_LEADERBOARD_NAME,
        LeaderboardStat.NumTrophiesSeason => TROPHY_LEADERBOARDSEASON_NAME,
        LeaderboardStat.TournamentPoints => TOURNAMENTPOINTS_LEADERBOARD_NAME,
        LeaderboardStat.Cheaters => CHEATERS_LEADERBOARD_NAME,
        LeaderboardStat.Country => COUNTRY_LEADERBOARD_NAME,
        LeaderboardStat.NumTrophiesSeasonNFT => TROPHY_LEADERBOARDSEASON_NFT_NAME,
        _ => string.Empty,
    };

    /// <summary>
    /// Copies a login payload into local storage. The server's record replaces the local one only with the
    /// copy-all flag (or the operator's "DOWNLOAD"); either way it keeps this phone's login ids, or the next
    /// start would log in to another account.
    /// </summary>
    public void SetPlayersLocalData(CombinedInfoPayload? payload, bool copyAll)
    {
        var storage = GameHost.Storage;
        foreach (var (code, amount) in payload?.UserVirtualCurrency ?? new Dictionary<string, int>())
        {
            if (code == "GP")
            {
                storage.SetInt("GOLD_PRIZE", amount);
            }
        }

        foreach (var statistic in payload?.PlayerStatistics ?? [])
        {
            storage.SetInt(statistic.StatisticName, statistic.Value);
        }

        string loginId = PlayerJSON.Instance.playFabLoginId;
        string rootId = PlayerJSON.Instance.playFabRootId;
        var userData = payload?.UserData ?? new Dictionary<string, UserDataRecord>();
        PlayerJSON? serverCopy = null;
        bool reinstall = false;
        foreach (var (key, record) in userData)
        {
            string value = record?.Value ?? string.Empty;
            if (key == PlayerJSON.playerPref && value.Length >= ShortestRecordText)
            {
                serverCopy = ReadServerRecord(value);
                if (serverCopy is not null)
                {
                    serverCopy.playFabLoginId = loginId;
                    serverCopy.playFabRootId = rootId;
                    PlayerJSON.Other_Instance = serverCopy;
                    if (serverCopy.totalWins >= 1 && PlayerJSON.Instance.totalWins == 0)
                    {
                        reinstall = true;
                    }
                }
            }
            else if (key == DownloadKey && value.ToUpperInvariant() is "TRUE" or "1")
            {
                copyAll = true;
            }
        }

        // A start with no record of its own (none stored, or one that could not be read) whose account holds one
        // with progress has lost its local copy: the account's copy is the player's, so it comes back at once.
        var problems = StartupProblems.Of(GameHost.Engine);
        bool restore = !copyAll && serverCopy is not null && HasProgress(serverCopy) && problems.NoLocalRecord && !HasProgress(PlayerJSON.Instance);
        if (copyAll || restore)
        {
            foreach (var (key, record) in userData)
            {
                VxUtils.SaveToPrefIntOrString(key, record?.Value ?? string.Empty);
            }

            storage.SetInt(ReinstalledKey, 0);
            SetUserDataForKey(DownloadKey, "FALSE", UserDataPermission.Public);
            if (serverCopy is not null)
            {
                PlayerJSON.Instance = serverCopy;
            }
            else
            {
                PlayerJSON.ReloadFromPlayerPrefs();
                PlayerJSON.Instance.playFabLoginId = loginId;
                PlayerJSON.Instance.playFabRootId = rootId;
            }

            PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
            if (restore)
            {
                // The start goes on to its next scene with the restored record, so nothing is reloaded here.
                problems.RecordRestored();
                var back = PlayerJSON.Instance;
                Log.Info($"PlayFabManager: no player record was stored here; restored the account's copy ({back.totalWins} wins, {back.totalLosses} losses, {back.totalPractices} practices)");
            }
            else if (MainUiManager.currentScreen is not (MainUiScreen.Account or MainUiScreen.Login))
            {
                SceneLoader.LoadSceneLoader();
            }
        }
        else if (reinstall)
        {
            storage.SetInt(ReinstalledKey, 1);
            AnalyticsManager.Instance.LogEvent(ReinstalledKey);
        }

        SaveTitleData(payload?.TitleData);
        ConsumeInventory(payload?.UserInventory ?? []);
    }

    private static bool HasProgress(PlayerJSON record) =>
        record.totalWins > 0 || record.totalLosses > 0 || record.totalTies > 0 || record.totalPractices > 0;

    /// <summary>Applies the last login payload again, then asks for the server time. Choosing to copy everything is choosing that account, so writes resume.</summary>
    public void SetPlayersLocalDataToLastResult(bool copyAll)
    {
        var payload = lastInfoResultPayload;
        if (payload is null)
        {
            return;
        }

        if (copyAll)
        {
            _writesHeld = false;
        }

        SetPlayersLocalData(payload, copyAll);
        GetTime();
    }

    /// <summary>The record inside a payload's "PLAYER_JSON", or none; nothing is stored.</summary>
    public PlayerJSON? GetPlayerJSONFromInfoResultPayload(CombinedInfoPayload? payload)
    {
        if (payload?.UserData is not { } data || !data.TryGetValue(PlayerJSON.playerPref, out var record) || record is null
            || record.Value.Length < ShortestRecordText)
        {
            return null;
        }

        return ReadServerRecord(record.Value);
    }

    /// <summary>Queues the record for the throttle. The instant flag resets the timer and checks at once.</summary>
    public void SetUserPlayerJSON(string json, bool instant)
    {
        if (_writesHeld)
        {
            VxUtils.Log("PlayFabManager.SetUserPlayerJSON() held after a refused login or a logout");
            return;
        }

        setUserPlayerJSON = json;
        if (instant)
        {
            timeOfLastSetUserPlayerJSON = 0f;
            CheckSetUserPlayerJSON();
        }
    }

    /// <summary>Fires on schedule whether or not a record waits, so a record queued just after a firing waits up to one interval.</summary>
    public void CheckSetUserPlayerJSON()
    {
        float now = (float)EngineTime;
        if (!(timeOfLastSetUserPlayerJSON < now - secBetweenSetUserPlayerJSON))
        {
            return;
        }

        if (setUserPlayerJSON is { } json)
        {
            SetUserDataForKey(PlayerJSON.playerPref, WithoutLoginIds(json), UserDataPermission.Public);
            PlayerJsonUploads++;
        }

        timeOfLastSetUserPlayerJSON = now;
        setUserPlayerJSON = null;
        var method = PlayerJSON.Instance.loginMethod;
        secBetweenSetUserPlayerJSON = method is PlayerJSON.LoginMethod.Email or PlayerJSON.LoginMethod.Facebook ? 5f : 30f;
    }

    /// <summary>The engine seconds the throttle counts in.</summary>
    protected virtual double EngineTime => Time.Elapsed;

    /// <summary>Writes one user-data entry; without a session (or while writes are held) the write is dropped, not queued. A null value removes the entry.</summary>
    public void SetUserDataForKey(string key, string? value, UserDataPermission permission)
    {
        if (!CanWrite("SetUserDataForKey", key))
        {
            return;
        }

        SendUserData(key, value ?? string.Empty, permission);
    }

    public void SetUserDataForKey(string key, int value, UserDataPermission permission)
        => SetUserDataForKey(key, value.ToString(CultureInfo.InvariantCulture), permission);

    public void UpdateStat(string statisticName, int value)
    {
        if (CanWrite("UpdateStat", statisticName))
        {
            SendStat(statisticName, value);
        }
    }

    public void UpdateDisplayName(string name)
    {
        if (CanWrite("UpdateDisplayName", "display name"))
        {
            SendDisplayName(VxUtils.CleanString(name));
        }
    }

    public void DownloadTitleData()
    {
        if (!IsClientLoggedIn)
        {
            return;
        }

        Client!.GetTitleData(new GetTitleDataRequest(), result => SaveTitleData(result.Data), error => Log.Error("Got error getting titleData:" + error));
    }

    /// <summary>Stores each title-data entry under its key; "VAR_LIST" is unpacked into its own keys.</summary>
    public void SaveTitleData(IReadOnlyDictionary<string, string>? titleData)
    {
        if (titleData is null)
        {
            return;
        }

        foreach (var (key, value) in titleData)
        {
            if (key == VarListKey)
            {
                SaveVarListIntoPlayerPrefs(value);
            }
            else
            {
                VxUtils.SaveToPrefIntOrString(key, value ?? string.Empty);
            }
        }
    }

    public void SaveTitleData(CombinedInfoPayload? payload) => SaveTitleData(payload?.TitleData);

    /// <summary>"KEY=value;KEY2=value2": each pair stored like a title-data entry; malformed parts are skipped.</summary>
    public void SaveVarListIntoPlayerPrefs(string? varList)
    {
        try
        {
            foreach (string part in (varList ?? string.Empty).Split(';'))
            {
                if (part.Length < 2)
                {
                    continue;
                }

                int equals = part.IndexOf('=', StringComparison.Ordinal);
                if (equals < 1)
                {
                    continue;
                }

                VxUtils.SaveToPrefIntOrString(part[..equals], part[(equals + 1)..]);
            }
        }
        catch (Exception error)
        {
            Log.Error("PlayFabManager.SaveVarListIntoPlayerPrefs() stopped: " + error.Message);
        }
    }

    public void DownloadAndConsumeInventory()
    {
        var client = Client;
        if (client is null || _writesHeld)
        {
            return;
        }

        client.GetUserInventory(new GetUserInventoryRequest(), result => ConsumeInventory(result.Inventory), error => Log.Error("PlayFabManager.DownloadAndConsumeInventory() error: " + error));
    }

    // Consumes asked for by this client whose answer has not come yet.
    private readonly HashSet<string> _consumesAsked = new(StringComparer.Ordinal);

    public void ConsumeInventory(IReadOnlyList<ItemInstance>? items)
    {
        var inventory = items ?? [];
        SettleConsumesNotedBeforeAStop(inventory);
        foreach (var item in inventory)
        {
            ConsumeItem(item);
        }
    }

    /// <summary>
    /// Consumes one unit; the pending reward is booked when the backend confirms. The consume is noted in the record
    /// first, so a game closed before the answer still books the item at the next inventory read.
    /// </summary>
    public void ConsumeItem(ItemInstance item)
    {
        var client = Client;
        if (item is null || client is null || _writesHeld)
        {
            return;
        }

        var player = PlayerJSON.Instance;
        string key = PlayerJSON.ConsumeKey(item.ItemInstanceId, item.RemainingUses - 1);
        if (player.IsConsumeBooked(key) || player.IsConsumeNoted(key))
        {
            return;
        }

        player.NoteItemConsuming(item.ItemInstanceId, item.ItemId, item.RemainingUses);
        player.SaveToPlayerPrefs(false, false, false);
        _consumesAsked.Add(key);
        client.ConsumeItem(new ConsumeItemRequest(item.ItemInstanceId, 1),
            result => AddPendingReward(result.ItemId, PlayerJSON.ConsumeKey(result.ItemInstanceId, result.RemainingUses)),
            error =>
            {
                _consumesAsked.Remove(key);
                Log.Error("PlayFabManager.ConsumeItem(" + item.ItemId + ") error: " + error);
            });
    }

    // A consume noted before a stop whose unit the inventory no longer holds was taken by the backend while its answer
    // was lost: it is booked now. One whose unit is still there was never taken and is asked for again. Consumes this
    // client asked for are left to their answers, which name the unit they took.
    private void SettleConsumesNotedBeforeAStop(IReadOnlyList<ItemInstance> inventory)
    {
        var player = PlayerJSON.Instance;
        foreach (var noted in player.consumingItems.ToArray())
        {
            if (_consumesAsked.Contains(noted.Key))
            {
                continue;
            }

            int usesLeft = 0;
            foreach (var item in inventory)
            {
                usesLeft = item.ItemInstanceId == noted.instanceId ? item.RemainingUses : usesLeft;
            }

            if (usesLeft < noted.usesBefore)
            {
                AddPendingReward(noted.itemId, noted.Key);
            }
            else
            {
                player.DropConsumeNote(noted.Key);
            }
        }
    }

    /// <summary>What one consumed unit of an item adds to the pending rewards.</summary>
    public static void AddPendingReward(string itemId) => AddPendingReward(itemId, string.Empty);

    /// <summary>
    /// Books one consumed unit, once per consume key (<see cref="PlayerJSON.ConsumeKey"/>), saves at once (the backend
    /// no longer holds it) and opens it when the menus' reward opener is there.
    /// </summary>
    public static void AddPendingReward(string itemId, string consumeKey)
    {
        var player = PlayerJSON.Instance;
        if (!player.BookConsumedItem(consumeKey ?? string.Empty, itemId ?? string.Empty))
        {
            return;
        }

        player.SaveToPlayerPrefs(true, false, false);
        RewardOpener.Instance?.OpenRewards();
    }

    protected virtual void SendUserData(string key, string value, UserDataPermission permission)
    {
        var request = new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [key] = value },
            Permission = permission == UserDataPermission.Public ? ServicePermission.Public : ServicePermission.Private,
        };
        Client?.UpdateUserData(request, _ => Log.Info("PlayFabManager.SetUserDataForKey(" + key + ") stored"), error => Log.Error("PlayFabManager.SetUserDataForKey(" + key + ") error: " + error));
    }

    protected virtual void SendStat(string statisticName, int value)
    {
        var request = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate(statisticName, value)] };
        Client?.UpdatePlayerStatistics(request, null, error => Log.Error("PlayFabManager.UpdateStat(" + statisticName + ") error: " + error));
    }

    protected virtual void SendDisplayName(string name)
    {
        Client?.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest(name), null, error => Log.Error("PlayFabManager.UpdateDisplayName() error: " + error));
    }

    /// <summary>
    /// The public copy of the record carries no login ids: anyone who reads a profile could otherwise log in as
    /// that player. A record without ids passes through unchanged.
    /// </summary>
    public static string WithoutLoginIds(string json)
    {
        if (!json.Contains("\"playFabLoginId\"", StringComparison.Ordinal) && !json.Contains("\"playFabRootId\"", StringComparison.Ordinal))
        {
            return json;
        }

        try
        {
            if (JsonNode.Parse(json) is not JsonObject record)
            {
                return json;
            }

            bool changed = false;
            foreach (string field in new[] { "playFabLoginId", "playFabRootId" })
            {
                if (record[field] is JsonValue value && !(value.TryGetValue<string>(out var text) && text.Length == 0))
                {
                    record[field] = string.Empty;
                    changed = true;
                }
            }

            return changed ? record.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) : json;
        }
        catch (JsonException)
        {
            // Not JSON at all: nothing to hide in it, and the backend keeps what it was given.
            return json;
        }
    }

    private bool CanWrite(string operation, string what)
    {
        if (!IsClientLoggedIn)
        {
            VxUtils.Log("PlayFabManager." + operation + "() not logged in: " + what);
            return false;
        }

        if (_writesHeld)
        {
            VxUtils.Log("PlayFabManager." + operation + "() held after a refused login or a logout: " + what);
            return false;
        }

        return true;
    }

    private PlayerJSON? ReadServerRecord(string json)
    {
        try
        {
            return PlayerJSON.LoadViaJsonString(json);
        }
        catch (Exception error)
        {
            Log.Error("PlayFabManager: the server's \"PLAYER_JSON\" could not be read, the local record stays: " + error.Message);
            return null;
        }
    }
}
