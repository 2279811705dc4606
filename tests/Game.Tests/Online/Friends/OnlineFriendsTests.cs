/*
 * Checks the static OnlineFriends lists: AllFriends, the people followed, and Online, those now
 * shown as online. OnlineFriends.AddFriends builds the first from the player himself, the
 * backend's friends and the stored past teammates, so a test must fill those sources before
 * calling it. OnStatusUpdate then changes a person's status, moves him in or out of Online and
 * raises OnStatusChange. The constructor logs in a recording backend and makes the player "ME".
 */
using Quillon.Game.App.Records;
using Quillon.Game.Online.Friends;
using Quillon.Game.Tests.Support;
using Quillon.Services.Values;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Online.Friends;

/// <summary>Who the player follows, and how the chat's status updates move people in and out of the online list.</summary>
public sealed class OnlineFriendsTests
{
    private readonly AppTestHost _host = new();
    private readonly RecordingPlayFab _backend;

    public OnlineFriendsTests()
    {
        _backend = _host.AddLoggedInBackend();
        PlayerJSON.Instance.playFabResultId = "ME";
        PlayerJSON.Instance.username = "me";
    }

    /// <summary>
    /// The rows sit on both sides of the limits: 99 and 100 friends, 16 and 15 wins. Both
    /// conditions must hold.
    /// </summary>
    [Theory]
    [InlineData(0, 16, true)]
    [InlineData(99, 16, true)]
    [InlineData(100, 16, false)]
    [InlineData(3, 15, false)]
    [InlineData(600, 100, false)]
    public void Past_teammates_are_followed_only_below_100_friends_and_above_15_wins(int friends, int wins, bool followsPast)
    {
        AddFriends(friends);
        PlayerJSON.Instance.totalWins = wins;
        // F0 is also a backend friend whenever there is at least one, and ME is the player;
        // neither may be listed twice.
        StorePast(("P1", "past one"), ("F0", "friend zero as a teammate"), ("ME", "me"));

        OnlineFriends.AddFriends();

        var real = Math.Min(friends, OnlineFriends.MAX_FRIENDS);
        // One row for the player, one per friend up to the cap, then the past teammates. With no
        // friends and 16 wins both P1 and F0 count, giving 1 + 0 + 2 = 3; with 99 friends F0 is
        // already among them, giving 1 + 99 + 1 = 101.
        Assert.Equal(1 + real + (followsPast ? (friends > 0 ? 1 : 2) : 0), OnlineFriends.AllFriends.Count);
        Assert.Equal(followsPast, OnlineFriends.AllFriends.Any(friend => friend.userId == "P1" && friend.pastTeammate));
        Assert.Equal("ME", OnlineFriends.AllFriends[0].userId);
        Assert.Equal(2, OnlineFriends.AllFriends[0].status);
        Assert.Equal(OnlineFriends.AllFriends.Count, OnlineFriends.UserIds.Count);
        if (friends > 0)
        {
            // A past teammate who is also a friend is listed once, as a friend.
            Assert.False(Assert.Single(OnlineFriends.AllFriends, friend => friend.userId == "F0").pastTeammate);
        }
    }

    /// <summary>
    /// Statuses 2 and 3 put a friend online, 0 and 1 take him out. After [2, 3] the online entry
    /// still reads 2 while AllFriends has 3, whereas [3, 2] does bring the online entry to 2.
    /// </summary>
    public static TheoryData<int[], string> Transitions => new()
    {
        { [2], "F1:2" },
        { [3], "F1:3" },
        { [2, 3], "F1:2" },
        { [2, 1], "" },
        { [2, 0], "" },
        { [3, 2], "F1:2" },
        { [1], "" },
        { [2, 2], "F1:2" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_friend_shows_online_in_the_menus_or_a_match_and_goes_at_any_other_status(int[] statuses, string online)
    {
        AddFriends(3);
        OnlineFriends.AddFriends();
        var changes = new List<(string, int)>();
        OnlineFriends.OnStatusChange += (user, status) => changes.Add((user, status));

        foreach (var status in statuses)
        {
            OnlineFriends.OnStatusUpdate("F1", status, true, TypedValue.Text("2"));
        }

        Assert.Equal(online, string.Join(",", OnlineFriends.Online.Select(friend => friend.userId + ":" + friend.status)));
        // The event comes once per update, even for a repeated status or one that leaves the
        // online list as it was.
        Assert.Equal(statuses.Select(status => ("F1", status)), changes);
        Assert.Equal(statuses[^1], OnlineFriends.AllFriends.Single(friend => friend.userId == "F1").status);
    }

    [Fact]
    public void The_player_himself_and_strangers_are_never_in_the_online_list_and_friends_move_before_past_teammates_at_the_next_update()
    {
        AddFriends(2);
        PlayerJSON.Instance.totalWins = 20;
        StorePast(("P1", "past one"));
        OnlineFriends.AddFriends();

        OnlineFriends.OnStatusUpdate("ME", 2, false, null);
        OnlineFriends.OnStatusUpdate("STRANGER", 2, false, null);
        // Both arrive in the order of their updates, so the past teammate stands first for now.
        OnlineFriends.OnStatusUpdate("P1", 2, true, TypedValue.Int32(3));
        OnlineFriends.OnStatusUpdate("F1", 2, false, null);

        Assert.True(OnlineFriends.hasChanged);
        Assert.Equal(["P1", "F1"], OnlineFriends.Online.Select(friend => friend.userId));
        // The same update again changes nothing about P1 himself, but it puts the list in order:
        // friends first, then past teammates.
        OnlineFriends.OnStatusUpdate("P1", 2, true, TypedValue.Int32(3));
        Assert.Equal(["F1", "P1"], OnlineFriends.Online.Select(friend => friend.userId));
        // The int32 message is kept as its text.
        Assert.Equal("3", OnlineFriends.Online[1].message);
    }

    [Fact]
    public void Only_a_backend_friend_is_a_friend()
    {
        // Only the backend's list is filled and OnlineFriends.AddFriends is not called, so the
        // check must go by the backend's friends.
        AddFriends(1);

        Assert.True(OnlineFriends.CheckIfFriend("F0"));
        Assert.False(OnlineFriends.CheckIfFriend("P1"));
        Assert.False(OnlineFriends.CheckIfFriend(""));
    }

    private void AddFriends(int count)
    {
        // The ids run from F0 to F(count - 1), so F1 exists only from a count of 2.
        for (var i = 0; i < count; i++)
        {
            (_backend.friendList ??= []).Add(new FriendInfo("F" + i, new PlayerProfile { PlayerId = "F" + i, DisplayName = "friend " + i }));
        }
    }

    /// <summary>
    /// Writes the list in the stored JSON form, which has to be there before
    /// OnlineFriends.AddFriends reads it.
    /// </summary>
    private void StorePast(params (string Id, string Name)[] teammates) =>
        _host.Storage.SetString("PastTeammates", Quillon.Engine.Json.GeneralJson.Serialize(teammates.Select(t => new OnlineFriends.Friend { userId = t.Id, username = t.Name, pastTeammate = true }).ToList()));
}
