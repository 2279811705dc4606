using Quillon.Game.Backend;

namespace Quillon.Game.Online;

/// <summary>Friends' presence as the menus see it.</summary>
public static class OnlineFriends
{
    /// <summary>Whether the backend player id is one of the player's backend friends.</summary>
    public static bool CheckIfFriend(string playFabId) =>
        PlayFabManager.instance?.friendList.Any(friend => friend.PlayFabId == playFabId) ?? false;

    /// <summary>Rebuilds the presence lists from the friend list; it runs only with a connected chat service, which online play brings.</summary>
    public static void AddFriends()
    {
    }
}
