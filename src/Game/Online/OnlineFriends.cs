using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Services.Values;

namespace Quillon.Game.Online;

/// <summary>
/// Friends' presence: the local player and the backend friends, registered with the chat service's presence list,
/// each with the last status the chat service noticed. The online list and the recent teammates come with the
/// parties.
/// </summary>
public static partial class OnlineFriends
{
    public const int MAX_FRIENDS = 511;

    /// <summary>Everybody followed, the local player first; each status 0 until the chat service reports one.</summary>
    public static List<Friend> AllFriends { get; private set; } = new();

    /// <summary>Every status update received, followed or not (user id, status).</summary>
    public static event Action<string, int>? OnStatusChange;

    private static List<string> _userIds = new();

    /// <summary>The ids registered with the chat service's presence list by the last build.</summary>
    public static IReadOnlyList<string> UserIds => _userIds;

    /// <summary>Forgets the lists (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        AllFriends = new List<Friend>();
        _userIds = new List<string>();
        OnStatusChange = null;
    }

    /// <summary>Whether the backend player id is one of the player's backend friends.</summary>
    public static bool CheckIfFriend(string? playFabId) => PlayFabManager.instance?.IsFriend(playFabId) ?? false;

    /// <summary>
    /// Rebuilds the followed list from the local player and the first <see cref="MAX_FRIENDS"/> backend friends,
    /// and registers their ids with the chat service's presence list, when the chat service is connected.
    /// </summary>
    public static bool AddFriends()
    {
        var player = PlayerJSON.Instance;
        var all = new List<Friend> { new(player.playFabResultId, player.username, MainUiManager.PresenceInMenus, null, false) };
        var ids = new List<string> { player.playFabResultId };
        foreach (var friend in (PlayFabManager.instance?.friendList ?? []).Take(MAX_FRIENDS))
        {
            ids.Add(friend.FriendPlayFabId);
            if (!all.Exists(known => known.userId == friend.FriendPlayFabId))
            {
                string name = VxUtils.EncodeColorsFromString(DisplayNames.Plain(friend.Profile.DisplayName));
                all.Add(new Friend(friend.FriendPlayFabId, name, 0, null, false));
            }
        }

        AllFriends = all;
        _userIds = ids;
        if (Darevev.Services.Chat is not { IsConnected: true } chat)
        {
            return false;
        }

        // Registered afresh; an id followed before and not now stays registered, and its notices change nothing.
        chat.RemoveFriends(ids);
        return chat.AddFriends(ids);
    }

    /// <summary>A followed user's new status: his record takes it, and the friends screen's row shows it.</summary>
    public static void OnStatusUpdate(string userId, int status, bool gotMessage, TypedValue? message)
    {
        OnStatusChange?.Invoke(userId, status);
        int at = AllFriends.FindIndex(friend => friend.userId == userId);
        if (at < 0)
        {
            return;
        }

        var known = AllFriends[at];
        AllFriends[at] = known with { status = status, message = gotMessage ? message : null };
        if (MainUiManager.Live?.friends is { IsActiveAndEnabled: true } screen)
        {
            screen.UpdatePlayerStatus(userId, status, gotMessage, message);
        }
    }
}
