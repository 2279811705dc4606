/*
 * Drives the game's menus end to end: a test seeds a player record, storage or a backend through
 * GameRun, opens the menus, then clicks, presses keys or calls MainUiManager, and compares the
 * result with the scene objects. The current screen, modal, message and back destination are
 * static on MainUiManager, so they outlive a change of scene, and several tests rely on that by
 * writing them before the menus open. Record, storage and language are likewise prepared before
 * OpenMenus, because the start step reads them while it picks the first screen. Changes that take
 * effect later than the call that caused them are given a few frames or seconds before the
 * assertions.
 */
using System.Numerics;
using Quillon.Engine.Input;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Services.Backend;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using Quillon.Game.Online.Friends;

namespace Quillon.Game.Tests.App.UI;

/// <summary>The menus' navigation: the first screen, back steps, the top bar, modals, the save gate, messages and invitations.</summary>
public sealed class MainUiManagerTests
{
    /// <summary>
    /// Columns are tutorial done, name, wins, login method and expected screen. Each of the first
    /// three rows spoils one thing: an unfinished tutorial leads to Login, an empty name to
    /// EditUsername, zero wins to PlayPracticeGame. The fourth spoils nothing and so keeps the
    /// screen set beforehand. The last differs from it only in the Facebook login, which leads to
    /// Account.
    /// </summary>
    public static TheoryData<bool, string, int, PlayerJSON.LoginMethod, MainUiScreen> FirstScreens => new()
    {
        { false, "Quinn", 3, PlayerJSON.LoginMethod.Custom, MainUiScreen.Login },
        { true, "", 3, PlayerJSON.LoginMethod.Custom, MainUiScreen.EditUsername },
        { true, "Quinn", 0, PlayerJSON.LoginMethod.Custom, MainUiScreen.PlayPracticeGame },
        { true, "Quinn", 3, PlayerJSON.LoginMethod.Custom, MainUiScreen.Credits },
        { true, "Quinn", 3, PlayerJSON.LoginMethod.Facebook, MainUiScreen.Account },
    };

    [Theory]
    [MemberData(nameof(FirstScreens))]
    public void The_menus_open_on_the_screen_the_record_calls_for_else_on_the_one_set_before(bool tutorialDone, string name, int wins,
        PlayerJSON.LoginMethod method, MainUiScreen expected)
    {
        // GameRun is disposed at the end of the test, and the player has to be in place before
        // OpenMenus, which decides from the record.
        using var run = new GameRun();
        var player = run.Player(name, wins);
        player.completedTutorial = tutorialDone;
        player.loginMethod = method;
        // Credits is written first so that the fourth row can tell "left alone" from "chosen": the
        // other rows must overwrite it.
        MainUiManager.currentScreen = MainUiScreen.Credits;

        run.OpenMenus();

        Assert.Equal(expected, MainUiManager.currentScreen);
        // The start step writes the screen before showing it, so one step back stays where it is.
        Assert.Equal(expected, MainUiManager.prevScreen);
        // Screen objects are looked up by the enum member's name, so renaming a MainUiScreen value
        // without its scene object breaks this path.
        Assert.True(run.Driver.Find("Canvas/Screens/" + expected).ActiveSelf);
        Assert.Single(MainUiManager.Live!.screens, s => s is { ActiveSelf: true });
        Assert.Equal(expected == MainUiScreen.EditUsername, MainUiManager.Live.newUser);
    }

    /// <summary>
    /// The status decides between two scenes. InProgress must leave the run in the login scene,
    /// where no menu screen is checked; Failed must reach the menus with the Login screen showing.
    /// </summary>
    [Theory]
    [InlineData(PlayerJSON.LoginStatus.InProgress, LoginScreen.SceneName)]
    [InlineData(PlayerJSON.LoginStatus.Failed, MainUiManager.SceneName)]
    public void An_e_mail_login_under_way_waits_in_the_login_scene_and_a_failed_one_opens_the_login_screen(PlayerJSON.LoginStatus status, string scene)
    {
        using var run = new GameRun();
        var player = run.Player();
        player.loginMethod = PlayerJSON.LoginMethod.Email;
        player.loginStatus = status;

        run.OpenMenus();

        Assert.Equal(scene, run.Scene);
        if (status == PlayerJSON.LoginStatus.Failed)
        {
            Assert.Equal(MainUiScreen.Login, MainUiManager.currentScreen);
            Assert.True(run.Driver.Find("Canvas/Screens/Login").ActiveSelf);
        }
    }

    /// <summary>
    /// Covers the return from another scene: the two static fields are written while the menus are
    /// open and take effect only when the menus are built again.
    /// </summary>
    [Fact]
    public void A_screen_and_modal_set_before_the_transit_open_with_the_menus_again()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        // These are plain assignments, so nothing on screen changes here. BackToMenus then has to
        // pick both values up, and two frames pass before the objects are checked.
        MainUiManager.currentScreen = MainUiScreen.TrophyRoad;
        MainUiManager.currentModal = MainUiModal.BagOdds;

        run.BackToMenus();
        run.Driver.StepFrames(2);

        Assert.Equal(MainUiScreen.TrophyRoad, MainUiManager.currentScreen);
        Assert.True(run.Driver.Find("Canvas/Screens/TrophyRoad").ActiveSelf);
        Assert.True(run.Driver.Find("Canvas/Modals/BagOdds").ActiveSelf);
        Assert.Equal("TROPHY ROAD", run.Driver.TextOf("Canvas/Screens/TrophyRoad/Title"));
    }

    /// <summary>
    /// Walks Home, Settings, Credits and back again. Credits has to remember Settings, and Settings
    /// has to remember Home, so a single remembered screen that bounced between the last two would
    /// fail at the second step.
    /// </summary>
    [Fact]
    public void Two_back_steps_land_on_home_and_a_screen_without_a_back_destination_hides_the_back_button()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        Assert.False(run.Driver.IsShown("Canvas/TopBar/Back"));

        run.Driver.Click("Canvas/TopBar/Right/Settings");
        run.Driver.Click("Canvas/Screens/Settings/Bottom/Credits");
        Assert.Equal(MainUiScreen.Credits, MainUiManager.currentScreen);
        Assert.True(run.Driver.IsShown("Canvas/TopBar/Back"));

        run.Driver.Click("Canvas/TopBar/Back");
        Assert.Equal(MainUiScreen.Settings, MainUiManager.currentScreen);
        run.Driver.Click("Canvas/TopBar/Back");
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Equal(MainUiBackButtonDest.None, MainUiManager.currentBackButtonDest);
        Assert.False(run.Driver.IsShown("Canvas/TopBar/Back"));
        // Four clicks were made (Settings, Credits, Back, Back), so four "select" sounds at the
        // click volume are needed: 4 - 1 = 3. A click that played twice or stayed silent would
        // change the count.
        Assert.Equal(3, run.Driver.SoundsPlayed.Count(s => s.Clip == "select" && s.Volume == ClickSound.Volume) - 1);
    }

    /// <summary>
    /// The frame holding the key release is a quarter of, equal to, or three times the 0.02 s
    /// frames around it, so the number of fixed steps inside it varies. Starting two levels deep
    /// makes a miscount visible: no step stays on Credits, one reaches Settings, two reach Home.
    /// </summary>
    [Theory]
    [InlineData(0.005)]
    [InlineData(0.02)]
    [InlineData(0.06)]
    public void A_release_of_escape_steps_back_once_whatever_the_number_of_fixed_steps_in_its_frame(double frameSeconds)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        run.Driver.Click("Canvas/TopBar/Right/Settings");
        run.Driver.Click("Canvas/Screens/Settings/Bottom/Credits");

        run.Driver.Engine.Input.QueueKeyDown(Key.Escape);
        run.Driver.StepFrame(0.02);
        run.Driver.Engine.Input.QueueKeyUp(Key.Escape);
        run.Driver.StepFrame(frameSeconds);
        // The extra frames give a late second step the time to happen before the screen is read.
        run.Driver.StepFrames(4, 0.02);

        Assert.Equal(MainUiScreen.Settings, MainUiManager.currentScreen);
    }

    /// <summary>
    /// Home has no back destination, so Escape opens the QuitGame modal there in place of a back
    /// step.
    /// </summary>
    [Fact]
    public void Escape_on_the_home_screen_asks_to_quit()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();

        run.Driver.PressKey("escape");
        run.Driver.StepFrames(2);

        Assert.Equal(MainUiModal.QuitGame, MainUiManager.currentModal);
        // Shown texts are upper-cased before the comparison, so the test does not depend on how
        // the dialog cases its wording.
        Assert.Contains("ARE YOU SURE YOU WANT TO QUIT?", run.Driver.TextsShown().Select(t => t.ToUpperInvariant()));
        run.Driver.Click("Canvas/Modals/QuitGame/Dialog(Clone)/Panel/Buttons/Ok");
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        // The static field and the objects are checked apart, because the field could read None
        // while a dialog was still drawn.
        Assert.DoesNotContain(run.Driver.Find("Canvas/Modals").Transform.Children, m => m.Owner.ActiveSelf);
        Assert.False(SceneLoader.QuittingApp);
    }

    /// <summary>
    /// Columns are screen, settings button, back button, currency bar, shop button and the currency
    /// bar's shift. The shift is 120 where the currency shows and the shop button does not, as on
    /// Shop and Ad. Leaderboards keeps the shop button and hides the currency, so its bar stays
    /// unshifted.
    /// </summary>
    public static TheoryData<MainUiScreen, bool, bool, bool, bool, float> TopBars => new()
    {
        { MainUiScreen.Home, true, false, true, true, 0f },
        { MainUiScreen.Shop, false, true, true, false, 120f },
        { MainUiScreen.CharacterDetails, false, true, true, true, 0f },
        { MainUiScreen.Ad, false, true, true, false, 120f },
        { MainUiScreen.Leaderboards, false, true, false, true, 0f },
    };

    [Theory]
    [MemberData(nameof(TopBars))]
    public void The_top_bar_shows_what_each_screen_needs_and_the_currency_takes_the_shop_buttons_room(MainUiScreen screen,
        bool settings, bool back, bool currency, bool shop, float shift)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var bar = MainUiManager.Live!.topNavBar!;
        // The resting position is read before the screen changes, so the expected shift is
        // relative and the test survives a change of layout.
        var home = bar.currencyBar!.RectTransform!.AnchoredPosition;
        // The advert screen stays only for a player with wins, one time in four: seed 3 draws 8, below 25.
        Quillon.Game.App.Records.PlayerJSON.Instance.totalWins = 5;
        run.Driver.Engine.SetService(new Quillon.Engine.Randomness.EngineRandom(3));

        // With a back destination set for each row, Home is the one that still hides the back
        // button, which shows that the screen has a say as well as the destination.
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        // The screen is set twice on purpose: a shift added to the current position would reach
        // 240 on Shop, while one measured from the resting position stays at 120.
        MainUiManager.SetToScreen(screen);
        MainUiManager.SetToScreen(screen);

        Assert.Equal((settings, back, currency, shop),
            (bar.settingsButton!.SceneObject.ActiveSelf, bar.backButton!.SceneObject.ActiveSelf, bar.currencyBar.ActiveSelf, bar.shopButton!.ActiveSelf));
        Assert.Equal(home + new Vector2(shift, 0f), bar.currencyBar.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Two ways lead to no modal: a click on the modal's own button, and ShowModal called with
    /// None. Both are tried on a modal that was opened just before.
    /// </summary>
    [Fact]
    public void Showing_no_modal_hides_every_modal_and_a_modal_button_left_at_none_closes_the_one_shown()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var menus = MainUiManager.Live!;

        menus.ShowModal(MainUiModal.Reconnect);
        // The close button is not expected at once; twelve frames are allowed for it to appear
        // before the click.
        run.Driver.StepFrames(12);
        Assert.True(run.Driver.IsShown("Canvas/Modals/Reconnect/Panel/Close"));
        run.Driver.Click("Canvas/Modals/Reconnect/Panel/Close");
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);

        menus.ShowModal(MainUiModal.NewChamp);
        menus.ShowModal(MainUiModal.None);
        Assert.All(menus.modals, m => Assert.False(m!.ActiveSelf));
    }

    /// <summary>
    /// Follows one record through three starts. One coin over the ceiling flags it at 40 wins, yet
    /// the menus still open on Home. At 40 + grace - 1 wins nothing changes, and at 40 + grace the
    /// Corrupted screen opens. The win count stored with the flag has to stay 40 throughout, since
    /// the grace is counted from it.
    /// </summary>
    [Fact]
    public void An_implausible_record_is_flagged_once_waits_the_grace_wins_then_opens_the_damaged_save_screen_at_every_start()
    {
        using var run = new GameRun();
        var player = run.Player(wins: 40);
        player.cash = RecordChecks.Current.CashCeiling + 1;

        run.OpenMenus();
        Assert.Equal(40, player.totalWinsWhenInvalidated);
        Assert.Equal("ValidTrophyCount:True ValidCashCount:False ValidGoldCount:True ValidUpgrades:True", player.invalidatedReasons);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        // Reads the record back from storage, because a flag held only in memory would be lost on
        // the next launch and the grace would start afresh.
        Assert.Equal(40, PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).totalWinsWhenInvalidated);

        int grace = MenuSettings.Current.CorruptedGraceWins;
        player.totalWins = 40 + grace - 1;
        // A marker text: if the check flagged the record a second time, it would overwrite "kept"
        // with a new list of reasons.
        player.invalidatedReasons = "kept";
        run.BackToMenus();
        run.Driver.StepFrame();
        Assert.Equal(("kept", MainUiScreen.Home), (player.invalidatedReasons, MainUiManager.currentScreen));

        player.totalWins = 40 + grace;
        run.BackToMenus();
        run.Driver.StepFrames(3);
        Assert.Equal(MainUiScreen.Corrupted, MainUiManager.currentScreen);
        // The reasons are written anew when the grace runs out. The triple colon after the first
        // name sets this text apart from the one written at the first flagging.
        Assert.StartsWith("ValidTrophyCount:::True ValidCashCount:False", player.invalidatedReasons);
        Assert.Equal(40, player.totalWinsWhenInvalidated);
        Assert.True(run.Driver.IsShown("Canvas/Screens/Corrupted/Panel/Support"));
        Assert.False(run.Driver.IsShown("Canvas/TopBar/Back"));
    }

    /// <summary>
    /// Zero wins is a valid win count to be flagged at, so a stored 0 must not be taken for "not
    /// flagged". The Facebook rows show that the damaged save screen goes ahead of the Account
    /// screen such a login otherwise opens.
    /// </summary>
    [Theory]
    [InlineData(0, PlayerJSON.LoginMethod.Custom)]
    [InlineData(0, PlayerJSON.LoginMethod.Facebook)]
    [InlineData(40, PlayerJSON.LoginMethod.Facebook)]
    public void A_record_flagged_at_any_win_count_reaches_the_damaged_save_screen_whatever_the_login(int wins, PlayerJSON.LoginMethod method)
    {
        using var run = new GameRun();
        var player = run.Player(wins: wins);
        player.loginMethod = method;
        player.cash = RecordChecks.Current.CashCeiling + 1;

        run.OpenMenus();
        Assert.Equal(wins, player.totalWinsWhenInvalidated);
        Assert.StartsWith("ValidTrophyCount:True ValidCashCount:False", player.invalidatedReasons);

        player.totalWins = wins + MenuSettings.Current.CorruptedGraceWins;
        run.BackToMenus();
        run.Driver.StepFrames(3);
        Assert.Equal(MainUiScreen.Corrupted, MainUiManager.currentScreen);
        Assert.StartsWith("ValidTrophyCount:::", player.invalidatedReasons);
        Assert.Equal(wins, player.totalWinsWhenInvalidated);
    }

    /// <summary>
    /// The rows pair the reconnect order with several win counts, and the result has to be the same
    /// for each: one loss, the flag cleared, one event. Were the flag not cleared by the check that
    /// books the loss, another check could book it again.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 2)]
    [InlineData(1, 0)]
    [InlineData(1, 5)]
    public void A_match_left_while_losing_is_booked_once_at_the_next_menus_by_whichever_check_runs(int forceReconnect, int wins)
    {
        using var run = new GameRun();
        var player = run.Player(wins: wins);
        // Both marks go into storage before the menus open, as a match left in an earlier session
        // would have left them.
        run.Storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, forceReconnect);
        run.Storage.SetInt(TrophyMatchHandler.QUIT_WHEN_LOSING_GAME, 1);
        int losses = player.totalLosses;

        run.OpenMenus();
        // Ten frames leave room for a second booking to show up in the counts.
        run.Driver.StepFrames(10);

        Assert.Equal(1, PlayerJSON.Instance.totalLosses - losses);
        Assert.False(TrophyMatchHandler.QuitWhenLosingGame());
        Assert.Equal(1, run.EventNames.Count(name => name == "QUIT_WHEN_LOSING"));
    }

    /// <summary>
    /// The text itself is the lookup term. "Shop" becomes "Tienda" in Spanish, a text without a
    /// term passes through unchanged, and an empty text falls back to the loading term, which is
    /// translated too.
    /// </summary>
    [Theory]
    [InlineData("", "English", "Loading")]
    [InlineData("", "Spanish", "Cargando")]
    [InlineData("Shop", "Spanish", "Tienda")]
    [InlineData("Player profile cannot be viewed", "Spanish", "No se puede ver el perfil del jugador")]
    [InlineData("A status without a term 42", "Spanish", "A status without a term 42")]
    public void The_status_line_shows_the_translation_of_its_text_or_the_text_itself(string text, string language, string shown)
    {
        using var run = new GameRun();
        run.Player();
        run.Driver.Engine.Localization.CurrentLanguage = language;
        run.OpenMenus();
        var menus = MainUiManager.Live!;

        menus.ShowStatus(text, okayInteractable: false);
        run.Driver.StepFrame();

        Assert.Equal(shown, run.Driver.TextOf("Canvas/Status/Panel/Text"));
        Assert.False(menus.statusOkay!.Interactable);
        // Showing the status again on the open panel has to make the button usable; the click then
        // hides the panel.
        menus.ShowStatus(text, okayInteractable: true);
        run.Driver.Click("Canvas/Status/Panel/Ok");
        Assert.False(menus.status!.ActiveSelf);
    }

    /// <summary>
    /// The message waits in a static field until a screen is shown. It is absent after 0.5 s and
    /// present after 0.6 s, and the field is cleared on display so that the next screen does not
    /// repeat it.
    /// </summary>
    [Fact]
    public void A_pending_message_floats_over_the_next_screen_after_a_short_pause_and_only_once()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        MainUiManager.currentMessage = "No room was found";

        MainUiManager.SetToScreen(MainUiScreen.Leaderboards);
        run.Driver.StepSeconds(0.5);
        Assert.Empty(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        run.Driver.StepSeconds(0.1);

        var message = Assert.Single(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal("No room was found", message.GetComponent<HoverMessage>()!.text!.Text);
        Assert.Null(MainUiManager.currentMessage);
    }

    public static TheoryData<bool, bool, bool, bool, MainUiModal, bool> Invitations => new()
    {
        // friend, stored friend request, automatic, answering an invitation this player sent -> modal, joined
        { true, false, false, false, MainUiModal.InvitationToTeam, false },
        { false, false, false, false, MainUiModal.FriendRequest, false },
        { false, true, false, false, MainUiModal.None, false },
        { false, false, true, false, MainUiModal.FriendRequest, false },
        { false, false, true, true, MainUiModal.None, true },
    };

    /// <summary>
    /// An invitation marked automatic is not enough to join: the fourth row has that mark alone and
    /// is handled like a stranger's. Only together with a recorded invitation to the same sender,
    /// as in the last row, is the party joined without a modal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Invitations))]
    public void A_party_invitation_asks_a_friend_asks_a_stranger_to_befriend_first_and_is_followed_only_when_it_answers_our_own(
        bool friend, bool storedRequest, bool automatic, bool answering, MainUiModal modal, bool joined)
    {
        using var run = new GameRun();
        run.Player();
        var backend = run.AddBackend();
        if (friend)
        {
            backend.friendList = [new FriendInfo("SENDER", new PlayerProfile { PlayerId = "SENDER", DisplayName = "Riley" })];
        }

        if (storedRequest)
        {
            // A request already stored for this sender keeps the FriendRequest modal from opening
            // a second time.
            run.Storage.SetString(FriendRequests.PREF, "[{\"username\":\"Riley\",\"playFabId\":\"SENDER\",\"hidden\":false}]");
        }

        if (answering)
        {
            // Notes that this player invited SENDER, valid for 30 seconds, which turns the
            // incoming message into an answer.
            SentInvitations.Record("SENDER", 30f);
        }

        run.OpenMenus();
        // Stands in for the team service and records the codes joined, so the test can tell one
        // join from none or several.
        var team = new RecordingTeam();
        Darevev.Services.Team = team;
        var invite = Darevev.TeamMessage.Invite.Get(PlayerJSON.Instance.playFabResultId, "PARTY7", 30f, 3, "Riley", automatic);
        // The sender is set by hand, since it is not among the arguments of Get; friend, request
        // and answer lookups go by this id and not by the display name.
        invite.Sender = "SENDER";

        MainUiManager.Live!.OnPrivateMessageReceived(invite);
        run.Driver.StepFrame();

        Assert.Equal(modal, MainUiManager.currentModal);
        Assert.Equal(joined ? ["PARTY7"] : Array.Empty<string>(), team.Joined);
        Assert.Equal(joined ? "PARTY7" : string.Empty, PlayerJSON.Instance.latestPartyCode);
        if (modal == MainUiModal.InvitationToTeam)
        {
            var box = MainUiManager.Live!.GetModal(modal)!.GetComponent<InvitationModal>()!;
            Assert.Equal(("PARTY7", "SENDER"), (box.teamId, box.id));
            Assert.Contains("You have been invited to a team by Riley", run.Driver.TextsShown());
        }
        else if (modal == MainUiModal.FriendRequest)
        {
            // The name in the invitation is the sender's own text; without a backend to name him his id stands in.
            var box = MainUiManager.Live!.GetModal(modal)!.GetComponent<FriendRequestModal>()!;
            Assert.Equal(("PARTY7", "SENDER", "SENDER"), (box.teamId, box.id, box.username));
        }
    }

    /// <summary>
    /// The invitation lasts 30 seconds and the run's clock is moved on by 31, so it lapses without
    /// real waiting. An id that was never recorded gives false and does not throw.
    /// </summary>
    [Fact]
    public void An_invitation_the_player_sent_no_longer_stands_after_its_time_out()
    {
        using var run = new GameRun();
        SentInvitations.Record("SENDER", 30f);
        Assert.True(SentInvitations.IsAnswering("SENDER"));

        run.WallClock.Now += TimeSpan.FromSeconds(31);

        Assert.False(SentInvitations.IsAnswering("SENDER"));
        Assert.False(SentInvitations.IsAnswering("OTHER"));
    }
}
