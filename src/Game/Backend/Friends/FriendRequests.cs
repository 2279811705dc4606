using System.Text;
using System.Text.Json;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Backend.Friends;

/// <summary>
/// The friend requests waiting on this phone: party invitations from players not yet on the friends list,
/// kept under the local key "FriendRequests" (never sent to the backend), at most one per sender. Any chat user
/// can send one, so the list keeps the newest <see cref="MaxRequests"/> and cuts names to
/// <see cref="MaxNameLength"/> plain characters.
/// </summary>
public static partial class FriendRequests
{
    public const string PREF = "FriendRequests";
    public const int MaxRequests = 100;
    public const int MaxNameLength = 25;

    public static List<FriendRequest> requests { get => requestsRun.Value; private set => requestsRun.Value = value; }
    private static readonly RunLocal<List<FriendRequest>> requestsRun = new(() => new());

    /// <summary>Forgets the list (a new run, or a test).</summary>
    public static void ResetForNewRun() => requests = new List<FriendRequest>();

    /// <summary>Reads the stored list; a missing, empty or unreadable value gives an empty list.</summary>
    public static void Initialize()
    {
        requests = Read(GameHost.Storage.GetString(PREF));
    }

    /// <summary>Whether a request from that sender is waiting, hidden or not.</summary>
    public static bool CheckIfRequestExists(string? playFabId) => playFabId is not null && requests.Exists(r => r.playFabId == playFabId);

    /// <summary>Keeps a request unless that sender has one waiting; the oldest goes when the list is full.</summary>
    public static void AddFriendRequest(FriendRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(request.playFabId) || CheckIfRequestExists(request.playFabId))
        {
            return;
        }

        request.username = DisplayNames.Plain(request.username, MaxNameLength);
        while (requests.Count >= MaxRequests)
        {
            requests.RemoveAt(0);
        }

        requests.Add(request);
        Save();
    }

    /// <summary>Drops the sender's request and asks for the friends list again; whether one was dropped.</summary>
    public static bool RemoveFriendRequest(string? playFabId)
    {
        int at = requests.FindIndex(r => r.playFabId == playFabId);
        if (at >= 0)
        {
            requests.RemoveAt(at);
            Save();
        }

        PlayFabManager.instance?.GetFriends();
        return at >= 0;
    }

    /// <summary>Hides the request at that place in the list from the requests tab; it stays waiting.</summary>
    public static void Hide(int index)
    {
        if (index < 0 || index >= requests.Count)
        {
            return;
        }

        requests[index].hidden = true;
        Save();
    }

    public static void Save() => PlayerPrefsHelper.SetString(PREF, Write(requests), false, PlayFabManager.UserDataPermission.Private);

    /// <summary>The stored form: a JSON array of objects with "username", "playFabId" and "hidden", in that order.</summary>
    public static string Write(IReadOnlyList<FriendRequest> list)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var request in list)
            {
                json.WriteStartObject();
                WriteText(json, "username", request.username);
                WriteText(json, "playFabId", request.playFabId);
                json.WriteBoolean("hidden", request.hidden);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static List<FriendRequest> Read(string? text)
    {
        var list = new List<FriendRequest>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return list;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("the value is not a list");
            }

            foreach (var item in document.RootElement.EnumerateArray())
            {
                string? id = item.ValueKind == JsonValueKind.Object ? Text(item, "playFabId") : null;
                if (string.IsNullOrEmpty(id) || list.Exists(r => r.playFabId == id))
                {
                    continue;
                }

                bool hidden = item.TryGetProperty("hidden", out var flag) && flag.ValueKind == JsonValueKind.True;
                list.Add(new FriendRequest { username = DisplayNames.Plain(Text(item, "username"), MaxNameLength), playFabId = id, hidden = hidden });
            }
        }
        catch (JsonException error)
        {
            GameLog.Warning("FriendRequests.Initialize(): the stored requests are unreadable and start empty: " + error.Message);
            return new List<FriendRequest>();
        }

        return list.Count > MaxRequests ? list.GetRange(list.Count - MaxRequests, MaxRequests) : list;
    }

    private static void WriteText(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }

    private static string? Text(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
