/*
 * Plays the friends and party invitation features through the running game's menus, with other
 * players simulated as peers. A MenuRig holds the game and its own team, rig.Peer adds a player
 * with a chat and team, and tests act by clicking scene paths or sending team messages, then step
 * time until the effect arrives. FriendOnline prepares the open party modal for the tests that
 * need a friend row. Results are read from shown texts, from the teams and from static state such
 * as MainUiManager.currentModal and OnlineFriends.Online.
 */
using Darevev;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Online.Friends;
using Quillon.Game.Tests.Online.Support;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Online.Menus;

/// <summary>Friends online in the party modal, invitations sent from a row, and invitations received, on the whole game.</summary>
public sealed class FriendsAndInvitationsTests
{
    /// <summary>
    /// With status 2 the label follows the party size: a missing size, "1" or the unparsable "many"
    /// all give the plain invitation, and "2" offers to join. Sizes "3" and "6" share the full
    /// label, but only "3" hides the button, while "4" appears as its own text. Status 3 takes
    /// precedence over the size, so "2" then reads IN MATCH.
    /// </summary>
    [Theory]
    [InlineData(2, null, "INVITE TO TEAM", true)]
    [InlineData(2, "1", "INVITE TO TEAM", true)]
    [InlineData(2, "2", "ASK TO JOIN", true)]
    [InlineData(2, "3", "IN FULL TEAM", false)]
    [InlineData(2, "6", "IN FULL TEAM", true)]
    [InlineData(2, "4", "4", true)]
    [InlineData(2, "many", "INVITE TO TEAM", true)]
    [InlineData(3, "2", "IN MATCH", true)]
    public void A_friend_row_says_what_its_button_does_for_the_friends_party(int status, string? partySize, string label, bool buttonShown)
    {
        using var rig = FriendOnline(out var bee, status, partySize);

        // Assert.Single both requires exactly one row in the list and returns it, so a duplicated
        // friend would fail here.
        var row = Assert.Single(rig.Run.Driver.Engine.Find("Canvas/Modals/InviteToParty/Panel/Friends/List/Content")!.Transform.Children);
        Assert.Equal("Bee", rig.Run.Driver.TextOf(row.Path + "/Name"));
        Assert.Equal(label, row.Owner.GetComponent<OnlineFriend>()!.status!.PlainText);
        Assert.Equal(buttonShown, row.Owner.GetComponent<OnlineFriend>()!.button!.ActiveSelf);
        Assert.NotNull(bee);
    }

    [Fact]
    public void Inviting_from_a_row_without_a_party_makes_a_party_of_three_then_invites()
    {
        using var rig = FriendOnline(out var bee, 2, null);
        var invites = new List<(string? Team, int Size, bool Automatic)>();
        // Attached before the click so the invitation cannot be missed. Other chat messages are
        // ignored, which keeps the count below a count of invitations.
        bee.Chat.OnMessageReceived += message =>
        {
            if (message is TeamMessage.Invite invite)
            {
                invites.Add((invite.TeamID, invite.MaxPlayers, invite.Automatic));
            }
        };

        rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Friends/List/Content/Friend/Button");
        // The player has no party yet, so the limit has to cover creating and connecting one
        // before the invitation goes out.
        rig.RunUntil(() => invites.Count == 1, 8);

        // The ID is compared with the party the player holds now, which proves that the invitation
        // names the party made by this click.
        Assert.Equal((rig.Team.ID, 3, false), invites[0]);
        Assert.Equal(3, rig.Team.MaxPlayers);
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        Assert.Contains("INVITING Bee", rig.Run.Driver.TextsShown());
    }

    /// <summary>
    /// A stranger's automatic invitation opens the friend request modal, and a friend's opens the
    /// team invitation. Having invited the sender first is enough to join without a modal, even
    /// though that case leaves him out of the friend list.
    /// </summary>
    [Theory]
    [InlineData(false, false, MainUiModal.FriendRequest, false)]
    [InlineData(true, false, MainUiModal.InvitationToTeam, false)]
    [InlineData(false, true, MainUiModal.None, true)]
    public void An_automatic_invitation_is_followed_only_from_someone_this_player_invited(bool friend, bool invitedFirst, MainUiModal modal, bool joins)
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        if (friend)
        {
            (PlayFabManager.instance!.friendList ??= []).Add(new FriendInfo(bee.Id, new PlayerProfile { PlayerId = bee.Id, DisplayName = "Bee" }));
        }

        bee.Team.Create("BEES1", 3, false);
        rig.RunUntil(() => bee.Team.IsConnected, 6);
        // The player's own party has to be connected before he can invite from it. In this case he
        // also ends up moving from ANNS1 to BEES1, so the last check sees a real change of party.
        if (invitedFirst)
        {
            rig.Team.Create("ANNS1", 3, false);
            rig.RunUntil(() => rig.Team.IsConnected, 6);
            rig.Team.Invite(bee.Id, "Ann", false);
        }

        bee.Team.SendMessage(TeamMessage.Invite.Get(rig.Team.UserID, "BEES1", 15f, 3, "Bee", automatic: true));
        // A fixed step is used because two of the three cases expect no join, which leaves no
        // common condition to wait for.
        rig.Step(1);

        Assert.Equal(modal, MainUiManager.currentModal);
        Assert.Equal(joins, rig.Team.ID == "BEES1");
    }

    [Fact]
    public void The_invitation_modal_joins_the_friends_party_or_asks_him_into_ones_own_party_of_two()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        var cid = rig.Peer("Cid");
        bee.Team.Create("BEES2", 3, false);
        rig.RunUntil(() => bee.Team.IsConnected, 6);
        var modal = rig.Menus.GetModal(MainUiModal.InvitationToTeam)!.GetComponent<InvitationModal>()!;

        rig.Menus.ShowModal(MainUiModal.InvitationToTeam);
        // The modal is shown first and then filled in with the party, the inviter's id and his
        // name. The short step afterwards lets the texts update before they are read.
        modal.Initialize("BEES2", bee.Id, "Bee Bop");
        rig.Step(0.2);
        // The space in the name passed in is displayed as a dot, so "Bee Bop" is expected as
        // "Bee.Bop".
        Assert.Contains("You have been invited to a team by Bee.Bop", rig.Run.Driver.TextsShown());
        rig.Run.Driver.Click("Canvas/Modals/InvitationToTeam/Panel/Buttons/Ok");
        // Being connected is not enough: the count of two shows that the player is in the same
        // party as Bee, which the second half of the test relies on.
        rig.RunUntil(() => rig.Team.IsConnected && rig.Team.Players.Count == 2, 6);
        Assert.Equal("BEES2", rig.Team.ID);

        // In a party of two, the same button asks the inviter into it instead.
        var asked = new List<bool>();
        // Messages of other kinds add an empty list, so asked grows only by invitations and holds
        // their Automatic flag.
        cid.Chat.OnMessageReceived += message => asked.AddRange(message is TeamMessage.Invite invite ? [invite.Automatic] : []);
        rig.Menus.ShowModal(MainUiModal.InvitationToTeam);
        modal.Initialize("CIDS1", cid.Id, "Cid");
        rig.Step(0.2);
        Assert.Contains("Cid wants to join your team.", rig.Run.Driver.TextsShown());
        rig.Run.Driver.Click("Canvas/Modals/InvitationToTeam/Panel/Buttons/Ok");
        rig.RunUntil(() => asked.Count == 1, 3);
        Assert.True(asked[0]);
        // Pressing the button must not move the player to CIDS1, the party named in the modal: he
        // stays where he is and Cid is the one invited.
        Assert.Equal("BEES2", rig.Team.ID);
    }

    [Fact]
    public void Followers_see_the_player_in_the_menus_with_his_party_size_then_out_of_them_then_in_a_match()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        var cid = rig.Peer("Cid");
        var seen = new List<string>();
        // Each entry is the status, followed by a space and the message text if there is one.
        // Status 2 with party size 2 is therefore recorded as "2 2", and status 2 without a
        // message as "2".
        bee.Chat.Client!.StatusUpdated += update =>
        {
            if (update.UserId == rig.Team.UserID)
            {
                seen.Add(update.Status + (update.Message?.AsText is { } text ? " " + text : string.Empty));
            }
        };
        // Following starts after the handler is attached, so the first status is recorded too.
        bee.Chat.AddFriends([rig.Team.UserID!]);
        rig.RunUntil(() => seen.Count == 1, 2);
        Assert.Equal("2", seen[0]);

        rig.Party("PRES1", 3, false, cid);
        rig.RunUntil(() => seen.Contains("2 2"), 2);
        cid.Team.Leave();
        // Looks at the last entry rather than any entry, so the smaller size has to be the current
        // status and not one seen earlier.
        rig.RunUntil(() => seen[^1] == "2 1", 3);

        rig.Run.Driver.Click("Canvas/Screens/Home/Play");
        rig.Run.RunUntilScene("GamePlay", 20);
        rig.RunUntil(() => seen[^1] == "3", 3);
        // Contains compares whole entries, so "2 1" does not count as "1". Slicing from the first
        // "2 1" requires the bare "1" to come after the party status, on the way into the match.
        Assert.Contains("1", seen[seen.IndexOf("2 1")..]);
    }

    [Fact]
    public void The_friends_screen_invite_button_says_why_it_cannot_invite()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        // The row is assembled by hand on a bare scene object instead of opening the friends
        // screen, so the test can set the entry's id and online flag directly.
        var holder = new Quillon.Engine.Objects.SceneObject("Row", rig.Run.Driver.Engine);
        var row = holder.AddComponent<LeaderboardEntry>();
        row.playFabId = bee.Id;
        var button = holder.AddComponent<Quillon.Engine.Widgets.Button>();
        var label = holder.AddComponent<Quillon.Engine.Widgets.Label>();
        var invite = holder.AddComponent<LeaderboardInviteFriend>();
        invite.inviteButton = button;
        invite.Initialize(row);
        string Shown()
        {
            // The text and the button state are refreshed as the game runs, so a short step is
            // needed before reading them. The suffix lets one comparison check both.
            rig.Step(0.05);
            return label.Text + (button.Interactable ? " (on)" : " (off)");
        }

        Assert.Equal("NOT ONLINE (off)", Shown());
        row.isOnline = true;
        Assert.Equal("INVITE TO TEAM (on)", Shown());

        invite.InviteFriend(button);
        Assert.Equal("WAITING FOR PLAYER (off)", Shown());
        // The invitation also has to create the party, so the wait covers both; Bee needs the ID
        // of that party to join it next.
        rig.RunUntil(() => rig.Team.IsConnected && rig.Team.Invites.Count == 1, 6);

        bee.Team.Join(rig.Team.ID, 3, false);
        rig.RunUntil(() => rig.Team.Players.Count == 2, 6);
        // The waiting text stays up for holdTime after the invitation, so the label shows Bee's
        // membership only once that has passed.
        rig.Step(InviteFriend.holdTime);
        Assert.Equal("ALREADY IN TEAM (off)", Shown());

        // The row now points at somebody outside the party; otherwise ALREADY IN TEAM would still
        // apply. Cid then takes the third of the three places.
        row.playFabId = "SOMEONE";
        var cid = rig.Peer("Cid");
        cid.Team.Join(rig.Team.ID, 3, false);
        rig.RunUntil(() => rig.Team.Players.Count == 3, 6);
        Assert.Equal("TEAM IS FULL (off)", Shown());
    }

    /// <summary>The game on its menus with Bee as a backend friend, online with the status and party size given, the party modal open.</summary>
    private static MenuRig FriendOnline(out GamePeer bee, int status, string? partySize)
    {
        // The caller owns the returned rig and has to dispose it, which the tests do with a using
        // declaration.
        var rig = new MenuRig(wins: 3);
        bee = rig.Peer("Bee");
        // A null size selects the call without a message, so followers get a status with no party
        // size at all.
        if (partySize is null)
        {
            bee.Chat.SetOnlineStatus(status);
        }
        else
        {
            bee.Chat.SetOnlineStatus(status, partySize);
        }

        // Followed from now on, so the first status the game hears is the one just set.
        rig.Step(0.2);
        (PlayFabManager.instance!.friendList ??= []).Add(new FriendInfo(bee.Id, new PlayerProfile { PlayerId = bee.Id, DisplayName = "Bee" }));
        // The friend is added to the backend list before this call, and the wait lets his status
        // arrive before the modal opens, so the row has something to show.
        OnlineFriends.AddFriends();
        rig.RunUntil(() => OnlineFriends.Online.Count == 1, 3);
        rig.Menus.ShowModal(MainUiModal.InviteToParty);
        rig.Step(0.3);
        return rig;
    }
}
