/*
 * Exercises small social widgets one at a time: the shared friend id, the flag mark, the season
 * countdown, the party invitation, the leaderboard's own row and the friend request list. Widgets
 * that need no menus are built by hand on an AppTestHost, and the test wires their fields itself;
 * the others run in a GameRun, or a SocialRun over a shared world, and are read through the
 * driver. Several tests set static state, such as PlayFabLeaderboard, PlayerJSON.Instance and
 * Darevev.Services.Team, before the widget reads it, so that setup has to come before the
 * activation, click or call under test.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Online.Friends;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>The small pieces: sharing the id, the flag mark, the season label, the invitation's join, a board of zeros.</summary>
public sealed class SocialWidgetTests
{
    /// <summary>
    /// The flag picks which of the two titles the text names, and just the false case adds a link
    /// that repeats the id. "Ace123" and the two-word name check that a name with digits, or one
    /// containing a title's own word, comes through the placeholder replacement unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, "Quinn", "Add Quinn as a friend in Quillon using ID 9A3C5E7F1B2D4C6A")]
    [InlineData(false, "Quinn", "Add Quinn as a friend in Kelvora using ID 9A3C5E7F1B2D4C6A https://play.quillon.games/?id=9A3C5E7F1B2D4C6A&t=f")]
    [InlineData(true, "Ace123", "Add Ace123 as a friend in Quillon using ID 9A3C5E7F1B2D4C6A")]
    [InlineData(true, "Kelvora Velisse", "Add Kelvora Velisse as a friend in Quillon using ID 9A3C5E7F1B2D4C6A")]
    public void Sharing_the_id_copies_the_invitation_text_with_only_its_placeholders_replaced_and_says_so(bool basketball, string name, string copied)
    {
        using var run = new GameRun(basketball: basketball);
        run.Player(name);
        run.OpenMenus();
        PlayerJSON.Instance.playFabResultId = "9A3C5E7F1B2D4C6A";
        // The stored username carries tags around the name, while the expected text has the bare
        // name, so sharing must strip them first: "<ye>Quinn</ye>" is copied as "Quinn".
        PlayerJSON.Instance.username = "<ye>" + name + "</ye>";
        var share = run.Driver.Engine.Find("MainUIManager")!.AddComponent<ShareId>();

        share.OnClick();
        run.Driver.StepFrame();

        // Comparing the whole written list also proves that one click writes to the clipboard
        // exactly once.
        Assert.Equal([copied], run.Driver.Clipboard.Written);
        Assert.Contains("Copied to clipboard", run.Driver.TextsShown());
    }

    /// <summary>
    /// A lower-case code still finds its flag ("de" gives the DE picture), while an empty or
    /// one-letter code must leave both no picture and a disabled image.
    /// </summary>
    [Theory]
    [InlineData("de", "DE", true)]
    [InlineData("", null, false)]
    [InlineData("X", null, false)]
    public void The_flag_mark_shows_the_flag_of_the_code_and_hides_without_one(string code, string? shown, bool visible)
    {
        var host = new AppTestHost();
        var icon = Flag(host);

        icon.SetCountry(code);

        Assert.Equal(visible, icon.icon!.Enabled);
        Assert.Equal(shown is null ? null : FlagHolder.PictureFolder + shown, icon.icon.Picture?.Name);
        // Sets a second country by the index from CountryCodeToFlag instead of by letters. After
        // the two hidden cases this also proves that a disabled mark is enabled again once a valid
        // country arrives.
        icon.SetCountry(FlagHolder.Shared.CountryCodeToFlag("FR").index);
        Assert.Equal((FlagHolder.PictureFolder + "FR", true), (icon.icon.Picture!.Name, icon.icon.Enabled));
    }

    [Fact]
    public void The_season_label_counts_from_the_offset_and_the_time_left_runs_on_the_backends_clock()
    {
        var host = new AppTestHost();
        // The asserted texts are the English ones, so the language is fixed before any label is
        // filled.
        host.UseTranslations("English");
        var backend = host.AddLoggedInBackend();
        backend.SetServerTime(new DateTime(2025, 3, 30, 12, 0, 0, DateTimeKind.Utc));
        // The season number is the board version less this stored offset: 21 - 17 = 4, hence
        // "SEASON 4" below.
        host.Storage.SetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET, 17);
        PlayFabLeaderboard.leaderBoardVersion = 21;
        PlayFabLeaderboard.leaderboardNextReset = new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc);
        var holder = SceneObject.CreateWidget("Season", null, host.Engine);
        // The holder stays inactive while the component's fields are wired, because activating it
        // is what fills the labels.
        holder.SetActive(false);
        var label = holder.AddComponent<TimeUntilLeaderboardReset>();
        label.seasonLabel = SceneObject.CreateWidget("Number", holder, host.Engine).AddComponent<Label>();
        label.timeUntilNextReset = SceneObject.CreateWidget("Left", holder, host.Engine).AddComponent<Label>();
        label.objectToShowWhenLeaderboardIsOver = SceneObject.CreateWidget("Over", holder, host.Engine);

        // From 30 March 12:00 to 1 April 00:00 is 36 hours; less five minutes that leaves 35 h 55
        // min, shown as "1d 11h" with the minutes dropped.
        holder.SetActive(true);

        // The season ends for the player five minutes before the reset itself.
        Assert.Equal(("SEASON 4", "Ends in:1d 11h", false), (label.seasonLabel.Text, label.timeUntilNextReset.Text, label.objectToShowWhenLeaderboardIsOver.ActiveSelf));
        // The raw time left does not take off the five minutes, so it is the full 36 hours, unlike
        // the label.
        Assert.Equal(36.0, TimeUntilLeaderboardReset.GetTimeUntilNextReset().TotalHours, 3);
        // The argument is added to the season number: 21 - 17 + 1 = 5.
        Assert.Equal("SEASON 5", TimeUntilLeaderboardReset.GetCurrentSeasonNum(1));
    }

    /// <summary>
    /// Walks the edge one second at a time. 301 - 300 leaves 1 s; 300 leaves 0 s, which still
    /// counts as running; 299 gives -1 s, which empties the text and shows the "over" object.
    /// </summary>
    [Theory]
    [InlineData(301, "Ends in:1s", false)]
    [InlineData(300, "Ends in:0s", false)]
    [InlineData(299, "", true)]
    public void The_countdown_runs_out_300_seconds_before_the_reset(int secondsToReset, string shown, bool over)
    {
        var host = new AppTestHost();
        host.UseTranslations("English");
        var backend = host.AddLoggedInBackend();
        var now = new DateTime(2025, 3, 30, 12, 0, 0, DateTimeKind.Utc);
        backend.SetServerTime(now);
        PlayFabLeaderboard.leaderBoardVersion = 21;
        PlayFabLeaderboard.leaderboardNextReset = now.AddSeconds(secondsToReset);
        var holder = SceneObject.CreateWidget("Season", null, host.Engine);
        holder.SetActive(false);
        // The season label is left unset here, so the component has to cope with having just the
        // countdown and the "over" object.
        var label = holder.AddComponent<TimeUntilLeaderboardReset>();
        label.timeUntilNextReset = SceneObject.CreateWidget("Left", holder, host.Engine).AddComponent<Label>();
        label.objectToShowWhenLeaderboardIsOver = SceneObject.CreateWidget("Over", holder, host.Engine);

        holder.SetActive(true);

        Assert.Equal((shown, over), (label.timeUntilNextReset.Text, label.objectToShowWhenLeaderboardIsOver.ActiveSelf));
    }

    /// <summary>
    /// Nothing here sets leaderboardNextReset, so the next reset falls back to DateTime.MinValue,
    /// and that minus a clock in 2025 is far below zero. The countdown must show an empty text for
    /// this, not a negative time.
    /// </summary>
    [Fact]
    public void Before_any_reset_is_known_the_countdown_is_empty_and_the_time_left_is_below_zero()
    {
        var host = new AppTestHost();
        host.AddLoggedInBackend().SetServerTime(new DateTime(2025, 3, 30, 12, 0, 0, DateTimeKind.Utc));
        var holder = SceneObject.CreateWidget("Season", null, host.Engine);
        var label = holder.AddComponent<TimeUntilLeaderboardReset>();
        label.timeUntilNextReset = SceneObject.CreateWidget("Left", holder, host.Engine).AddComponent<Label>();
        // The holder was active before its label was wired, so the display is refreshed by hand.
        label.UpdateDisplay();

        Assert.Equal(string.Empty, label.timeUntilNextReset.Text);
        Assert.Equal(DateTime.MinValue, TimeUntilLeaderboardReset.GetNextReset());
        Assert.True(TimeUntilLeaderboardReset.GetTimeUntilNextReset() < TimeSpan.Zero);
    }

    /// <summary>
    /// The recorder is created in both cases but installed as the team service in one. Without a
    /// service the click must still close the modal, and the recorder's lists stay empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_invitations_join_joins_the_party_of_3_when_a_party_service_exists_and_closes(bool party)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var team = new RecordingTeam();
        Darevev.Services.Team = party ? team : null;
        var menus = MainUiManager.Live!;
        menus.ShowModal(MainUiModal.InvitationToTeam);
        // The last argument is the name put on screen: its size tags are removed and its spaces
        // appear as dots, giving "Riley.Big.Day". The first is the party that Ok joins.
        menus.GetModal(MainUiModal.InvitationToTeam)!.GetComponent<InvitationModal>()!.Initialize("PARTY3", "RILEY", "Riley <size=300>Big</size> Day");
        run.Driver.StepFrames(20);
        Assert.Contains("You have been invited to a team by Riley.Big.Day", run.Driver.TextsShown());

        run.Driver.Click("Canvas/Modals/InvitationToTeam/Panel/Buttons/Ok");

        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        Assert.Equal(party ? ["PARTY3"] : [], team.Joined);
        Assert.Equal(party ? [3] : [], team.Sizes);
    }

    [Fact]
    public void A_board_of_zeros_shows_no_rows_and_the_own_row_still_fills_the_fixed_row()
    {
        // The world is declared before the run that uses it, and using declarations dispose in
        // reverse, so the run closes before its world.
        using var worlds = new SocialWorlds();
        for (int i = 0; i < 4; i++)
        {
            worlds.Player("Z" + SocialWorlds.Number(i), 0);
        }

        using var game = new SocialRun(worlds, "zeros").Start("Quinn", 0);
        game.Show(MainUiScreen.Leaderboards);

        var board = game.Run.Driver.Find("Canvas/Screens/Leaderboards/Board").GetComponent<LeaderboardDisplay>()!;
        // Players with 0 trophies get no row, so with four of them and the player at 0 the list is
        // empty. The fixed row is filled separately and must still show the player's "0".
        Assert.Empty(board.entries);
        Assert.True(board.localEntry!.Transform.Parent!.Owner.ActiveSelf);
        Assert.Equal(("Quinn", "0", true), (board.localEntry.username!.Text, board.localEntry.statAmount!.Text, board.localEntry.isCurrentUser));
        // An empty result must also end the loading state, or the board would look as if it were
        // still waiting.
        Assert.False(game.Run.Driver.IsShown("Canvas/Screens/Leaderboards/Board/Loading"));
    }

    [Fact]
    public void The_second_request_list_fills_a_row_per_shown_request_and_colours_its_tabs()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = "Riley", playFabId = "R1" });
        FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = "Sam", playFabId = "S2" });
        FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = "Kai", playFabId = "K3" });
        // Hides the second request, Sam, since positions count from 0.
        FriendRequests.Hide(1);
        var engine = run.Driver.Engine;
        var holder = SceneObject.CreateWidget("Requests", null, engine);
        var list = holder.AddComponent<FriendRequestDisplay>();
        list.friendRequestEntry = engine.Resources.LoadTemplate(Quillon.Game.Backend.Menus.SocialMenus.FriendRequestRowTemplate);
        list.scrollContent = holder.Transform;
        list.activeColor = Quillon.Engine.Geometry.Color.Yellow;
        list.friendButton = SceneObject.CreateWidget("FriendsTab", null, engine).AddComponent<Image>();
        list.requestButton = SceneObject.CreateWidget("RequestsTab", null, engine).AddComponent<Image>();

        list.InitializeRequests();

        var rows = holder.GetComponentsInChildren<FriendRequestEntry>();
        // Each row keeps its position in the full request list, not its place on screen: Kai is
        // the second row but has index 2. Renumbering the rows would make an index point at the
        // wrong request.
        Assert.Equal([("R1", "Riley", 0), ("K3", "Kai", 2)], rows.Select(row => (row.playFabId, row.usernameText!.Text, row.index)));
        Assert.Equal((Quillon.Engine.Geometry.Color.Yellow, default(Quillon.Engine.Geometry.Color)), (list.requestButton.Color, list.friendButton.Color));
    }

    private static FlagIcon Flag(AppTestHost host)
    {
        // The pictures are registered on this host's engine before any country is set, so that the
        // mark can find them by name.
        FlagHolder.Shared.RegisterPictures(host.Engine);
        var chip = SceneObject.CreateWidget("Flag", null, host.Engine);
        var icon = chip.AddComponent<FlagIcon>();
        icon.icon = chip.AddComponent<Image>();
        return icon;
    }
}
