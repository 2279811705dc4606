using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend;

/// <summary>The friend requests this player received, kept as a JSON list under the local key "FriendRequests".</summary>
public static class FriendRequests
{
    public const string PREF = "FriendRequests";

    /// <summary>One stored request: the sender's backend player id and name, and the party it came with.</summary>
    public sealed record Request(string PlayFabId, string Username, string TeamId);

    private static List<Request> _requests = new();

    public static IReadOnlyList<Request> Requests => _requests;

    /// <summary>Loads the stored requests; a missing or unreadable value gives an empty list.</summary>
    public static void Initialize()
    {
        string text = GameHost.Storage.GetString(PREF);
        if (string.IsNullOrEmpty(text))
        {
            _requests = new List<Request>();
            return;
        }

        try
        {
            _requests = JsonSerializer.Deserialize<List<Request>>(text)?.Where(r => r is not null).ToList() ?? new List<Request>();
        }
        catch (JsonException error)
        {
            GameLog.Warning("FriendRequests.Initialize(): the stored requests are unreadable and start empty: " + error.Message);
            _requests = new List<Request>();
        }
    }

    public static bool CheckIfRequestExists(string playFabId) => _requests.Any(r => r.PlayFabId == playFabId);
}
