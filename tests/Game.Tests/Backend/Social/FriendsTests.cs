/*
 * Runs the friends screen in game sessions over a SocialWorlds backend and checks the outcome in
 * the scene texts and in the static state of the friends, requests and UI classes. A test first
 * creates the other players in the worlds, then starts a SocialRun under a session name, acts
 * through the driver or a direct call, and lets frames or seconds pass so that answers arrive
 * before it asserts. Rows and Invite both go through the live UI manager, so they need a started
 * session. The ranking test alone needs no session and sorts plain records.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Online.Friends;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>The friends screen: the ranked list, the add-friend search, friend requests and their modal, links and removal.</summary>
public sealed class FriendsTests : IDisposable
{
    /// <summary>
    /// Prefix of the driver paths into this screen; modals hang under Canvas/Modals instead, so
    /// their paths are written out in full.
    /// </summary>
    private const string Screen = "Canvas/Screens/Friends";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so players and friendships made
    /// here do not reach the next case. Two sessions within one test share it.
    /// </summary>
    private readonly SocialWorlds _worlds = new();

    public void Dispose() => _worlds.Dispose();

    /// <summary>
    /// A null value gives an empty statistics list, not a 0, and the ranking depends on that
    /// difference: a friend with 0 has a value, a friend without one is left out. The id doubles as
    /// the display name.
    /// </summary>
    private static FriendInfo Friend(string id, int? seasonTrophies) => new(id, new PlayerProfile
    {
        PlayerId = id,
        DisplayName = id,
        Statistics = seasonTrophies is { } value ? [new StatisticValue(PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, value, 1)] : [],
    });

    /// <summary>
    /// In the last case F1 leads with 70, then three players stand at 50: ME goes first among them,
    /// and F0 stays ahead of F2 as in the input. In the second, F1 has no value and drops out.
    /// </summary>
    public static TheoryData<int, int?[], string[]> Rankings => new()
    {
        // own trophies, friends' season trophies (F0, F1, ...; none = no value this season) -> ids in order
        { 50, [], ["ME"] },
        { 50, [90, null, 10], ["F0", "ME", "F2"] },
        { 50, [50, 70, 50], ["F1", "ME", "F0", "F2"] },
    };

    [Theory]
    [MemberData(nameof(Rankings))]
    public void The_player_comes_first_among_equals_and_friends_without_a_season_value_are_left_out(int own, int?[] friends, string[] order)
    {
        // The host is built only for its effect on static state, so it has to come before
        // PlayerJSON.Instance is read.
        new AppTestHost();
        var player = PlayerJSON.Instance;
        player.playFabResultId = "ME";
        player.champ03_trophies = own;

        // The index names the friends F0, F1 and so on, which ties each expected id to its place
        // in the input array.
        var ranked = FriendDisplay.SortFriends(player, friends.Select((value, i) => Friend("F" + i, value)).ToList());

        Assert.Equal(order, ranked.Select(row => row.userId));
    }

    [Fact]
    public void Without_friends_the_list_is_the_player_alone_ranked_1_in_the_own_row_look()
    {
        using var game = new SocialRun(_worlds, "alone").Start("Quinn", 25);
        game.Show(MainUiScreen.Friends);

        var rows = Rows();
        var row = Assert.Single(rows);
        // One tuple holds rank, name, trophies and own-row flag, so a failure shows the whole row
        // at once.
        Assert.Equal(("1", "Quinn", "25", true), (row.rankNum!.Text, row.username!.Text, row.statAmount!.Text, row.isCurrentUser));
    }

    /// <summary>
    /// The words "own" and "friend" are markers that the test swaps for real ids, because ids exist
    /// only once the players have been created.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string> Searches => new()
    {
        // typed, found name (empty: none), add button, friend mark, status
        { "own", "Quinn", false, false, "" },
        { "friend", "Riley", false, true, "" },
        { "sam@example.com", "Sam", true, false, "" },
        { "nobody-at-all", "", false, false, "PLAYER NOT FOUND" },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_finds_by_id_or_by_an_upper_cased_address_and_marks_the_player_and_friends(string typed, string name, bool add, bool friendMark, string status)
    {
        var riley = _worlds.Player("Riley", 30);
        var sam = _worlds.Player("Sam", 20);
        // Sam gets a lower-case address while the input box turns the typed text into capitals, so
        // finding him shows that the lookup does not depend on case.
        _worlds.Backend.AddUsernamePassword(sam.Ticket, new AddUsernamePasswordRequest { Username = "sam", Email = "sam@example.com", Password = "long enough 123" });
        using var game = new SocialRun(_worlds, "search").Start("Quinn", 25);
        // Riley is befriended before the screen opens, so the search for his id meets an existing
        // friend and must show the mark in place of the add button.
        game.Manager.AddFriend(riley.Id, null, null);
        game.Frames(2);
        game.Show(MainUiScreen.Friends);
        string text = typed switch { "own" => game.Id, "friend" => riley.Id, _ => typed };

        game.Run.Driver.TypeInto(Screen + "/Add/Input", text);
        // No button is pressed: typing alone starts the search, and these frames give it time to
        // answer.
        game.Frames(6);

        var driver = game.Run.Driver;
        Assert.Equal(text.ToUpperInvariant(), driver.Find(Screen + "/Add/Input").GetComponent<Quillon.Engine.Widgets.InputField>()!.Text);
        Assert.Equal(name.Length > 0, driver.IsShown(Screen + "/Add/Player"));
        if (name.Length > 0)
        {
            Assert.Equal(name, driver.TextOf(Screen + "/Add/Player/Name"));
        }

        Assert.Equal(add, driver.IsShown(Screen + "/Add/Player/AddButton"));
        Assert.Equal(friendMark, driver.IsShown(Screen + "/Add/Player/IsFriend"));
        Assert.Equal(status, driver.TextOf(Screen + "/Add/Status"));
        // Only Sam's case gets here. Pressing the button must turn the friend mark on and also put
        // him in the list behind the search.
        if (add)
        {
            driver.Click(Screen + "/Add/Player/AddButton");
            game.Seconds(2);
            Assert.True(driver.IsShown(Screen + "/Add/Player/IsFriend"));
            Assert.Contains(Rows(), row => row.playFabId == sam.Id);
        }
    }

    /// <summary>
    /// Two sessions with the same name stand for a restart. The first is disposed before the second
    /// starts, so the request and its hidden flag have to come back from what was stored.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_waiting_request_hidden_or_not_blocks_that_senders_modal_across_a_restart(bool hidden)
    {
        var riley = _worlds.Player("Riley", 30);
        using (var first = new SocialRun(_worlds, "requests").Start())
        {
            FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = "Riley", playFabId = riley.Id });
            if (hidden)
            {
                // Index 0 is the request just added, the only one in the list.
                FriendRequests.Hide(0);
            }
        }

        using var again = new SocialRun(_worlds, "requests").Start();
        Invite(riley.Id, "Riley");

        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        Assert.True(FriendRequests.CheckIfRequestExists(riley.Id));
        // Single also proves that the repeated invitation added no second entry for the same
        // sender.
        Assert.Equal(hidden, FriendRequests.requests.Single().hidden);
    }

    [Fact]
    public void Accepting_a_sender_who_is_already_a_friend_goes_on_to_his_party_invitation()
    {
        var riley = _worlds.Player("Riley", 30);
        using var game = new SocialRun(_worlds, "already").Start();
        Invite(riley.Id, "Riley");
        game.Frames(20);
        Assert.Equal(MainUiModal.FriendRequest, MainUiManager.currentModal);
        Assert.Contains("Riley would like to be your friend.", game.Run.Driver.TextsShown());
        // The friendship is made on the backend with the session's ticket, bypassing the game's
        // manager, while the modal is already open. Pressing Ok therefore meets a sender who is a
        // friend already.
        _worlds.Backend.AddFriend(game.Manager.PlayFabSessionTicket, new AddFriendRequest { FriendPlayFabId = riley.Id });

        game.Run.Driver.Click("Canvas/Modals/FriendRequest/Panel/Buttons/Ok");
        game.Frames(3);

        Assert.Equal(MainUiModal.InvitationToTeam, MainUiManager.currentModal);
        Assert.Contains("You have been invited to a team by Riley", game.Run.Driver.TextsShown());
        Assert.True(OnlineFriends.CheckIfFriend(riley.Id));
    }

    /// <summary>
    /// The checks before the click matter as much as those after it: the link may only look the
    /// player up, and the friendship must wait for the button.
    /// </summary>
    [Fact]
    public void A_friend_link_opens_the_friends_screen_on_the_found_player_whom_only_the_add_button_befriends()
    {
        var riley = _worlds.Player("Riley", 30);
        using var game = new SocialRun(_worlds, "link", link: "quillon://open?t=f&id=" + riley.Id).Start();

        game.Seconds(2);

        Assert.Equal(MainUiScreen.Friends, MainUiManager.currentScreen);
        Assert.Equal("Riley", game.Run.Driver.TextOf(Screen + "/Add/Player/Name"));
        Assert.True(game.Run.Driver.IsShown(Screen + "/Add/Player/AddButton"));
        Assert.False(OnlineFriends.CheckIfFriend(riley.Id));
        Assert.DoesNotContain(Rows(), row => row.playFabId == riley.Id);
        // An empty DeeplinkURL shows that the link has been used up.
        Assert.Null(ProcessDeepLinkMngr.Instance!.DeeplinkURL);

        game.Run.Driver.Click(Screen + "/Add/Player/AddButton");
        game.Seconds(2);
        Assert.True(OnlineFriends.CheckIfFriend(riley.Id));
        Assert.Contains(Rows(), row => row.playFabId == riley.Id);
    }

    [Fact]
    public void A_strangers_request_shows_the_name_the_backend_holds_not_the_one_in_his_invitation()
    {
        var eve = _worlds.Player("Eve", 30);
        using var game = new SocialRun(_worlds, "named").Start();

        // The invitation carries a false name, while the backend knows this id as Eve.
        Invite(eve.Id, "Ann's Best Friend");
        game.Frames(20);

        Assert.Equal(MainUiModal.FriendRequest, MainUiManager.currentModal);
        Assert.Contains("Eve would like to be your friend.", game.Run.Driver.TextsShown());
        Assert.DoesNotContain(game.Run.Driver.TextsShown(), text => text.Contains("Ann", StringComparison.Ordinal));
        game.Run.Driver.Click("Canvas/Modals/FriendRequest/Panel/Buttons/Cancel");
        // Cancelling leaves the request in the list, also under the backend's name.
        Assert.Equal("Eve", FriendRequests.requests.Single().username);
    }

    [Fact]
    public void The_request_list_keeps_the_newest_100_and_a_senders_tags_show_as_plain_text()
    {
        using var game = new SocialRun(_worlds, "bounded").Start();
        // The loop runs from 0 to 100, which makes 101 requests. ID0, the oldest, is pushed out,
        // so ID1 stands at index 0.
        for (int i = 0; i <= 100; i++)
        {
            FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = "<size=120>Huge</size> sender " + SocialWorlds.Number(i) + " with a long name", playFabId = "ID" + SocialWorlds.Number(i) });
        }

        Assert.Equal(100, FriendRequests.requests.Count);
        Assert.Equal("ID1", FriendRequests.requests[0].playFabId);
        // Without its tags the name reads "Huge sender 1 with a long name", and the stored form
        // keeps the first 25 characters.
        Assert.Equal("Huge sender 1 with a long", FriendRequests.requests[0].username);
        // A second Initialize must neither double the entries nor lose any.
        FriendRequests.Initialize();
        Assert.Equal(100, FriendRequests.requests.Count);

        game.Show(MainUiScreen.Friends);
        game.Run.Driver.Click(Screen + "/Board/Tabs/RequestsTab");
        game.Frames(2);
        var names = MainUiManager.Live!.GetScreen(MainUiScreen.Friends)!.GetComponentsInChildren<FriendRequestEntry>().Select(row => row.usernameText!.Text).ToList();
        Assert.Equal(100, names.Count);
        Assert.All(names, name => Assert.DoesNotContain("<", name));
    }

    [Fact]
    public void Removing_a_friend_from_his_options_takes_him_off_the_list_and_closes_the_popup()
    {
        var riley = _worlds.Player("Riley", 30);
        using var game = new SocialRun(_worlds, "remove").Start("Quinn", 10);
        game.Manager.AddFriend(riley.Id, null, null);
        game.Frames(2);
        game.Show(MainUiScreen.Friends);
        // The row is kept from before the press so that the popup can be shown to hold this very
        // object and not just an equal one.
        var row = Rows().Single(r => r.playFabId == riley.Id);

        row.button!.Press();
        game.Frames();
        Assert.True(game.Run.Driver.IsShown(Screen + "/Options"));
        Assert.Same(row, MainUiManager.Live!.friends!.profileOptions!.GetComponent<LeaderboardInviteFriend>()!.lbEntry);
        // He is offline, so the party invitation is there but cannot be sent.
        Assert.Equal("NOT ONLINE", game.Run.Driver.TextOf(Screen + "/Options/Invite/Label"));
        Assert.False(game.Run.Driver.Engine.Find(Screen + "/Options/Invite")!.GetComponent<Quillon.Engine.Widgets.Button>()!.Interactable);
        game.Run.Driver.Click(Screen + "/Options/Remove");
        game.Frames(4);

        Assert.False(game.Run.Driver.IsShown(Screen + "/Options"));
        Assert.DoesNotContain(Rows(), r => r.playFabId == riley.Id);
        Assert.False(OnlineFriends.CheckIfFriend(riley.Id));
    }

    /// <summary>
    /// Filters on IsAlive so that a row already destroyed but still in entries is not counted. The
    /// list is a copy, so take a new one after each change.
    /// </summary>
    private static List<LeaderboardEntry> Rows() => MainUiManager.Live!.friends!.entries.Where(row => row.IsAlive).ToList();

    /// <summary>
    /// Hands the message straight to the UI manager as if it had arrived from the network. Sender
    /// carries the id, while the name is only what the sender claims, so the two can disagree.
    /// </summary>
    private static void Invite(string sender, string name)
    {
        var invite = Darevev.TeamMessage.Invite.Get(PlayerJSON.Instance.playFabResultId, "PARTY7", 15f, 3, name, false);
        invite.Sender = sender;
        MainUiManager.Live!.OnPrivateMessageReceived(invite);
    }
}
