using Quillon.Game.Backend;
using Quillon.Services.Values;

namespace Quillon.Game.Online;

/// <summary>Friends' presence. The friends' lists and their rows come with the parties; until then nobody is followed.</summary>
public static class OnlineFriends
{
    /// <summary>Whether the backend player id is one of the player's backend friends.</summary>
    public static bool CheckIfFriend(string? playFabId) =>
        playFabId is not null && (PlayFabManager.instance?.friendList.Any(friend => friend.PlayFabId == playFabId) ?? false);

    /// <summary>Registers the followed people with the chat service's presence list; none yet.</summary>
    public static bool AddFriends() => false;

    /// <summary>A followed user's new status; with nobody followed there is no list to change.</summary>
    public static void OnStatusUpdate(string userId, int status, bool gotMessage, TypedValue? message)
    {
    }
}
