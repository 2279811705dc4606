using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Engine.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Match.Results;

/// <summary>The stored forms: "LastMatch", the "MatchHistory" list, the fold-in between them, and "PastTeammates".</summary>
public sealed partial class MatchHistory
{
    private const int MaxPastTeammates = 20;

    /// <summary>
    /// Appends a properly started "LastMatch" to the stored history (dropping the oldest beyond 20), empties
    /// "LastMatch" and prunes the stored replays. The menus call it when they become active, unless the login
    /// failed or is in progress; the match scene when it starts.
    /// </summary>
    public static void AddLastMatchToMatchHistory()
    {
        var last = GetLastMatchFromPlayerPrefs(LAST_MATCH_PREF);
        if (!last.init)
        {
            return;
        }

        var matches = GetMatchesFromPlayerPrefs(MATCH_HISTORY_PREF);
        while (matches.Count > maxNumberOfMatches - 1)
        {
            matches.RemoveAt(0);
        }

        matches.Add(last);
        var player = PlayerJSON.Instance;
        bool copyToBackend = player.loginMethod == PlayerJSON.LoginMethod.Email || player.totalWins > 1000;
        PlayerPrefsHelper.SetString(MATCH_HISTORY_PREF, ToJson(matches), copyToBackend, PlayFabManager.UserDataPermission.Private);
        PlayerPrefsHelper.SetString(LAST_MATCH_PREF, string.Empty, copyToBackend, PlayFabManager.UserDataPermission.Private);

        var replays = new GameReplayManager();
        string? watched = GameWatchReplaySetup.Instance is { WatchReplay: true } watching ? watching.ReplayDir : null;
        replays.DeleteOldGameReplayFiles(GameReplayManager.rootFolder + "/" + GameReplayManager.subFolderTrophy, maxNumberOfReplays, watched);
        replays.DeleteOldGameReplayFiles(GameReplayManager.rootFolder + "/" + GameReplayManager.subFolderTour, 0, watched);
    }

    /// <summary>
    /// The stored history, oldest first (always read from "MatchHistory", whatever key is passed). An entry that is not
    /// a record with both sides is skipped and logged and the others kept; text that is no list at all is kept aside
    /// and an empty list answered.
    /// </summary>
    public static List<Match> GetMatchesFromPlayerPrefs(string key)
    {
        _ = key;
        string text = GameHost.Storage.GetString(MATCH_HISTORY_PREF);
        var matches = new List<Match>();
        if (string.IsNullOrEmpty(text))
        {
            return matches;
        }

        JsonArray? list;
        try
        {
            list = JsonNode.Parse(text) as JsonArray ?? throw new JsonException("the text is not a JSON list");
        }
        catch (JsonException error)
        {
            VxUtils.Log("ERROR deserializing MatchHistory from PlayerPrefs: " + error.Message);
            UnreadableRecord.Keep(MATCH_HISTORY_PREF, text, error);
            return matches;
        }

        if (list.Count == 0)
        {
            VxUtils.Log("ERROR deserializing MatchHistory from PlayerPrefs: the list is empty");
            return matches;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (TryRead(list[i], out var match, out string problem))
            {
                matches.Add(match);
            }
            else
            {
                GameLog.Warning("MatchHistory: entry " + i.ToString(CultureInfo.InvariantCulture) + " of the stored history is skipped: " + problem);
            }
        }

        return matches;
    }

    /// <summary>The stored "LastMatch" (whatever key is passed), or a new record; unreadable text is erased.</summary>
    public static Match GetLastMatchFromPlayerPrefs(string key)
    {
        _ = key;
        string text = GameHost.Storage.GetString(LAST_MATCH_PREF);
        if (string.IsNullOrEmpty(text))
        {
            return new Match();
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text);
        }
        catch (JsonException error)
        {
            GameHost.Storage.SetString(LAST_MATCH_PREF, string.Empty);
            VxUtils.Log("ERROR deserializing lastMatch in MatchHistory: " + error.Message);
            GameLog.Warning("MatchHistory: the stored last match could not be read and was erased: " + error.Message);
            return new Match();
        }

        return TryRead(node, out var match, out _) ? match : new Match();
    }

    /// <summary>Stores the record under the key, in local storage only.</summary>
    public static void SaveMatchToPlayerPrefs(Match match, string key) => GameHost.Storage.SetString(key, ToJson(match));

    /// <summary>
    /// Remembers the human teammates of a finished match in "PastTeammates" (at most 20, the oldest dropped first,
    /// none twice), in local storage only; nothing while a stored replay is watched or in practice.
    /// </summary>
    public static void UpdatePastTeammates(IReadOnlyList<IMatchHistoryFigure> figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        if (GameWatchReplaySetup.Instance.WatchReplay || GamePlaySetup.Instance.PracticeGame)
        {
            return;
        }

        try
        {
            string text = GameHost.Storage.GetString(PAST_TEAMMATES_PREF);
            var list = string.IsNullOrEmpty(text)
                ? new JsonArray()
                : JsonNode.Parse(text) as JsonArray ?? throw new FormatException("the stored past teammates are not a list");
            foreach (var figure in figures)
            {
                // A bot has no backend id: nobody could be befriended from its entry.
                if (!figure.IsTeammate || figure.IsLocal || string.IsNullOrEmpty(figure.PlayFabId) || list.Any(entry => UserIdOf(entry) == figure.PlayFabId))
                {
                    continue;
                }

                while (list.Count >= MaxPastTeammates)
                {
                    list.RemoveAt(0);
                }

                list.Add(new JsonObject
                {
                    ["userId"] = figure.PlayFabId,
                    ["username"] = figure.PlayerName,
                    ["status"] = 0,
                    ["message"] = null,
                    ["pastTeammate"] = true,
                });
            }

            PlayerPrefsHelper.SetString(PAST_TEAMMATES_PREF, list.ToJsonString(GeneralJson.Options), false, PlayFabManager.UserDataPermission.Private);
        }
        catch (Exception error) when (error is JsonException or FormatException)
        {
            VxUtils.Log("ERROR calling matchHistory.UpdatePastTeammates() in UpdatePastTeammates: " + error.Message);
        }
    }

    public static string ToJson(Match match) => GeneralJson.Serialize(match);

    public static string ToJson(List<Match> matches) => GeneralJson.Serialize(matches);

    /// <summary>A stored record with both sides' lists, or why it is none.</summary>
    private static bool TryRead(JsonNode? node, out Match match, out string problem)
    {
        match = new Match();
        if (node is not JsonObject record)
        {
            problem = "it is not a record";
            return false;
        }

        if (record["team"] is not JsonArray team || record["opp"] is not JsonArray opp)
        {
            problem = "it lacks \"team\" or \"opp\"";
            return false;
        }

        if (team.Contains(null) || opp.Contains(null))
        {
            problem = "a side lists an empty player";
            return false;
        }

        try
        {
            match = record.Deserialize<Match>(GeneralJson.Options) ?? new Match();
            problem = "";
            return true;
        }
        catch (JsonException error)
        {
            problem = error.Message;
            return false;
        }
    }

    private static string? UserIdOf(JsonNode? entry) =>
        entry is JsonObject friend && friend["userId"] is JsonValue id && id.TryGetValue(out string? text) ? text : null;
}
