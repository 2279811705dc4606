using System.Globalization;
using Darevev;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Services.Values;
using Quillon.Engine;

namespace Quillon.Game.Online.Friends;

/// <summary>
/// The people whose presence the player follows for the whole run (himself, his backend friends and, while he has
/// few friends, his recent teammates) and those of them who are online now. The chat's presence list carries their
/// ids; its status updates change the lists.
/// </summary>
public static partial class OnlineFriends
{
    public const int MAX_FRIENDS = 511;
    public const int showRecentUntilThisManyRealFriends = 100;
    public const int minWinsBeforeShowingPastTeamates = 15;

    private static ref List<string> _userIds => ref _userIdsRun.Value;
    private static readonly RunLocal<List<string>> _userIdsRun = new(() => []);

    public static List<Friend> AllFriends { get => AllFriendsRun.Value; private set => AllFriendsRun.Value = value; }
    private static readonly RunLocal<List<Friend>> AllFriendsRun = new(() => []);

    public static List<Friend> Online { get => OnlineRun.Value; private set => OnlineRun.Value = value; }
    private static readonly RunLocal<List<Friend>> OnlineRun = new(() => []);

    /// <summary>The online list changed since the box last showed it.</summary>
    public static ref bool hasChanged => ref hasChangedRun.Value;
    private static readonly RunLocal<bool> hasChangedRun = new();

    /// <summary>Raised for every status update, followed or not: (user id, status).</summary>
    public static event Action<string, int>? OnStatusChange
    {
        add => OnStatusChangeRun.Value += value;
        remove => OnStatusChangeRun.Value -= value;
    }
    private static readonly RunLocal<Action<string, int>?> OnStatusChangeRun = new();

    /// <summary>The ids the last rebuild registered with the chat.</summary>
    public static IReadOnlyList<string> UserIds => _userIds;

    public static void ResetForNewRun()
    {
        _userIds = [];
        AllFriends = [];
        Online = [];
        hasChanged = false;
        OnStatusChangeRun.Value = null;
    }

    /// <summary>Rebuilds the lists and registers their ids with the chat; every status starts again from 0 until the chat reports.</summary>
    public static bool AddFriends()
    {
        AllFriends = [];
        Online = [];
        _userIds = [];
        var player = PlayerJSON.Instance;
        AllFriends.Add(new Friend { userId = player.playFabResultId, username = player.username, status = (int)Status.inMenus });
        _userIds.Add(player.playFabResultId);

        var friends = PlayFabManager.instance?.friendList ?? [];
        foreach (var friend in friends.Take(MAX_FRIENDS))
        {
            _userIds.Add(friend.FriendPlayFabId);
            AddIfUnique(AllFriends, new Friend { userId = friend.FriendPlayFabId, username = VxUtils.EncodeColorsFromString(DisplayNames.Plain(friend.Profile.DisplayName)) });
        }

        if (friends.Count < showRecentUntilThisManyRealFriends && player.totalWins > minWinsBeforeShowingPastTeamates)
        {
            AddPastTeammates();
        }

        if (Darevev.Services.Chat is not { IsConnected: true } chat)
        {
            return false;
        }

        // Registered afresh; an id followed before and not now stays registered, and its notices change nothing.
        chat.RemoveFriends(_userIds.ToArray());
        return _userIds.Count > 0 && chat.AddFriends(_userIds.ToArray());
    }

    /// <summary>The recent teammates of the stored list who are not listed yet and not the player himself.</summary>
    public static void AddPastTeammates()
    {
        var stored = GameHost.Storage.GetString(MatchHistory.PAST_TEAMMATES_PREF);
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }

        if (!Quillon.Engine.Json.GeneralJson.TryDeserialize<List<Friend>>(stored, out var teammates, out var error))
        {
            VxUtils.Log("OnlineFriends.AddPastTeammates: the stored past teammates do not read: " + error);
            return;
        }

        var own = PlayerJSON.Instance.playFabResultId;
        foreach (var teammate in teammates)
        {
            if (teammate is null || !teammate.userId.HasValue() || teammate.userId == own || AllFriends.Exists(friend => friend.userId == teammate.userId))
            {
                continue;
            }

            _userIds.Add(teammate.userId);
            AllFriends.Add(teammate with { pastTeammate = true });
        }
    }

    public static void AddIfUnique(List<Friend> list, Friend friend)
    {
        if (!list.Exists(listed => listed.userId == friend.userId))
        {
            list.Add(friend);
        }
    }

    /// <summary>Whether the backend friend list holds the id; false while that list has not come.</summary>
    public static bool CheckIfFriend(string? userId) => PlayFabManager.instance?.IsFriend(userId) ?? false;

    /// <summary>Follows every member of the party (a custom game starts): false without a connected party or members.</summary>
    public static bool AddTeamAsFriends()
    {
        var team = Darevev.Services.Team;
        if (team is not { IsValid: true, IsConnected: true } || Darevev.Services.Chat is not { } chat || team.GetTeamUserIDs() is not { Length: > 0 } ids)
        {
            return false;
        }

        return chat.AddFriends(ids);
    }

    /// <summary>A followed player's new status from the chat.</summary>
    public static void OnStatusUpdate(string userId, int status, bool gotMessage, TypedValue? message)
    {
        try
        {
            OnStatusChangeRun.Value?.Invoke(userId, status);
        }
        catch (Exception error)
        {
            Darevev.Log.Exception(ELogGroup.Chat, error);
        }

        try
        {
            var index = AllFriends.FindIndex(friend => friend.userId == userId);
            if (index < 0)
            {
                return;
            }

            var text = gotMessage ? MessageText(message) : null;
            var updated = AllFriends[index] with { status = status, message = text };
            AllFriends[index] = updated;
            if (MainUiManager.Live?.friends is { IsActiveAndEnabled: true } screen)
            {
                screen.UpdatePlayerStatus(userId, status, gotMessage, message);
            }

            if (userId == PlayerJSON.Instance.playFabResultId)
            {
                return;
            }

            var online = Online.FindIndex(friend => friend.userId == userId);
            if (status == (int)Status.inMatch || (status == (int)Status.inMenus && online < 0))
            {
                AddIfUnique(Online, updated);
                hasChanged = true;
                return;
            }

            if (online >= 0)
            {
                if (status == (int)Status.inMenus)
                {
                    Online[online] = updated;
                }
                else
                {
                    Online.RemoveAt(online);
                }

                hasChanged = true;
            }

            // Real friends first, then past teammates, each in the order they came (a stable sort).
            Online = [.. Online.OrderBy(friend => friend.pastTeammate)];
        }
        catch (Exception error)
        {
            // A bad update changes nothing more; the lists keep what was done before it.
            VxUtils.Log("OnlineFriends.OnStatusUpdate: " + error.Message);
        }
    }

    private static string? MessageText(TypedValue? message) => message switch
    {
        null => null,
        { IsText: true } => message.AsText,
        { Kind: TypedValueKind.Int32 } => message.AsInt32.ToString(CultureInfo.InvariantCulture),
        _ => message.ToString(),
    };
}
