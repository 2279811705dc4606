/*
 * Checks the PhotonKelvora controller, which turns what the player is doing into a published
 * status, starts a party's match once its members are ready, and connects the online services
 * after login. Most tests build a MenuRig, form a party with peers, change the screen or click,
 * and step time until the change has been published and received. The outcome is read from static
 * state such as MainUiManager, PlayerJSON and GamePlaySetup, and from the peers' own view of the
 * party. The login test uses a bare GameRun, because it has to watch the time before the menus are
 * open.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Online.Parties;
using Quillon.Game.Tests.Online.Support;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Online.Menus;

/// <summary>The party controller of the menus on the whole game, with peers on its world.</summary>
public sealed class PartyControllerTests
{
    /// <summary>
    /// The rows show the precedence: Settings with ready and typing both set gives TYPING, Home
    /// with ready alone gives READY, and Settings with neither falls through to IN_MENUS.
    /// </summary>
    [Theory]
    [InlineData(MainUiScreen.Home, false, false, "HOME")]
    [InlineData(MainUiScreen.GameResults, false, false, "GAME_RESULTS")]
    [InlineData(MainUiScreen.GameResultsPrizes, false, false, "GAME_RESULTS")]
    [InlineData(MainUiScreen.Modes, false, false, "SELECTING_MODE")]
    [InlineData(MainUiScreen.Characters, false, false, "SELECTING_CHARACTER")]
    [InlineData(MainUiScreen.CharacterDetails, false, false, "SELECTING_CHARACTER")]
    [InlineData(MainUiScreen.Settings, false, false, "IN_MENUS")]
    [InlineData(MainUiScreen.Home, true, false, "READY")]
    [InlineData(MainUiScreen.Settings, true, true, "TYPING")]
    [InlineData(MainUiScreen.Home, false, true, "TYPING")]
    public void The_published_status_says_what_the_member_is_doing_typing_first_then_ready_then_the_screen(MainUiScreen screen, bool ready, bool typing, string status)
    {
        using var rig = new MenuRig();
        rig.Party("STAT1", 2, false);
        MainUiManager.SetToScreen(screen);
        rig.Kelvora.ImReady = ready;
        TeamChat.isTyping = typing;

        Assert.Equal(status, rig.Kelvora.GetStatus());
        // The member record goes out once a second, so 1.1 seconds leaves room for one sent after
        // the changes above.
        rig.Step(1.1);
        Assert.Equal(status, rig.Team.Players.Get(rig.Team.UserID)!.Data.Status);
    }

    [Fact]
    public void The_services_connect_only_once_the_login_has_given_the_real_id_and_its_ticket()
    {
        using var run = new GameRun();
        run.Start();
        // A controller that exists before the login and survives scene loads is the hard case: it
        // is there early enough to connect with the placeholder ID if nothing held it back.
        var early = new Quillon.Engine.Objects.SceneObject("EarlyController", run.Driver.Engine);
        early.SurviveSceneLoads();
        early.AddComponent<PhotonKelvora>();
        var before = new List<string?>();
        run.RunWhile(() =>
        {
            // The samples are taken before the ID is tested, so the round in which the real ID
            // first appears is sampled too, and even then both services must have no user.
            before.Add(Darevev.Services.Chat?.UserID);
            before.Add(Darevev.Services.Realtime?.UserID);
            return PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId;
        }, 10);
        // If the terms are not accepted yet, they are accepted here and the wait is repeated. This
        // second wait takes no samples.
        if (!PlayerJSON.Instance.acceptedTosAndPp)
        {
            run.Driver.Click("Canvas/Terms/Panel/Accept");
            run.RunWhile(() => PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId, 10);
        }

        Assert.All(before, id => Assert.Null(id));
        var real = PlayFabManager.Instance!.PlayFabID;
        run.RunWhile(() => Darevev.Services.Chat is not { IsConnected: true }, 5);
        Assert.Equal(real, Darevev.Services.Chat!.UserID);
        Assert.Equal(real, Darevev.Services.Realtime!.UserID);
        // Covers the moments between the samples: a connection under the placeholder would have
        // left its ID in the log.
        Assert.DoesNotContain(run.Driver.LogMessages, line => line.Contains("UserID: " + PlayFabManager.PlaceholderId, StringComparison.Ordinal));
    }

    [Fact]
    public void The_member_record_goes_out_once_a_second_with_a_quiet_party()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        rig.Party("PUB01", 2, false, bee);
        var received = 0;
        // Counted on Bee's device, and only for records of the player under test, so Bee's own
        // changes add 0.
        bee.Team.OnPlayerDataChanged += member => received += member.UserID == rig.Team.UserID ? 1 : 0;

        rig.Step(5);

        // Five seconds at one record a second give about five; one more or less depends on where
        // the interval stood when counting began.
        Assert.InRange(received, 4, 6);
    }

    /// <summary>
    /// These names are also compared as literals inside the test, so a renamed case has to be
    /// changed in both places.
    /// </summary>
    public static TheoryData<string> ReadyCases => ["everyone ready", "a member typing", "a member without data", "a member not ready"];

    [Theory]
    [MemberData(nameof(ReadyCases))]
    public void The_party_starts_on_every_device_when_every_member_shows_READY(string story)
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        // The flag before the peer decides whether Bee has a member record at all; the next line
        // confirms that it took effect.
        rig.Party("READY", 2, false, story != "a member without data", bee);
        Assert.Equal(story != "a member without data", rig.Team.Players.Get(bee.Id)!.Data.IsValid);
        MainUiManager.SetToScreen(MainUiScreen.Home);
        rig.Step(0.2);

        rig.Run.Driver.Click("Canvas/Screens/Home/Play");
        var beeStatus = story switch { "a member typing" => "TYPING", "a member not ready" => "HOME", _ => "READY" };
        // Bee publishes her status anew each second for three seconds. The member without data
        // skips this and gets one step of three seconds below, so each story runs equally long.
        for (var i = 0; i < 3 && story != "a member without data"; i++)
        {
            bee.Publish(beeStatus);
            rig.Step(1);
        }

        if (story == "a member without data")
        {
            rig.Step(3);
        }

        var started = story == "everyone ready";
        Assert.Equal(started ? MainUiScreen.LoadingGameplay : MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Equal(started ? 1 : 0, PlayerJSON.Instance.totalPartyGamesStarted_new);
        Assert.Equal(started, AnalyticsManager.Instance.Events.Any(e => e.Name == "STARTED_GAME_IN_PARTY_FIRST"));
        // Ready stays set in all four stories, so a party that did not start is still waiting and
        // has not been reset.
        Assert.True(rig.Kelvora.ImReady);
    }

    [Fact]
    public void A_custom_game_of_one_uses_the_ready_toggle_and_starts_itself()
    {
        using var rig = new MenuRig();
        rig.Run.Driver.Click("Canvas/Screens/Home/Party/Team/Header/CustomGame");
        rig.RunUntil(() => rig.Team.IsConnected && rig.Team.IsCustomGame, 6);
        rig.Step(0.5);
        Assert.Contains("I AM READY", rig.Run.Driver.TextsShown());

        rig.Run.Driver.Click("Canvas/Screens/Home/Play");
        // RunUntil returns the seconds it took, which the limit of 1.2 below is measured against.
        var started = rig.RunUntil(() => MainUiManager.currentScreen == MainUiScreen.LoadingGameplay, 3);

        Assert.True(started <= 1.2, $"the start took {started} s");
        // Five of the six places are empty, so the start depends on the members present and not on
        // a full party.
        Assert.Equal(6, rig.Team.MaxPlayers);
    }

    [Fact]
    public void Alone_the_Play_button_resets_the_match_to_the_default_online_match_and_opens_the_loading_screen()
    {
        using var rig = new MenuRig();
        // The object itself is discarded: the test counts on its construction to put an unusual
        // match in place, which the Play button then has to replace.
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Beach, GamePlaySetup.BotMode.BotsOnly, 6, false, true);
        rig.Step(0.2);

        rig.Run.Driver.Click("Canvas/Screens/Home/Play");

        Assert.Equal(MainUiScreen.LoadingGameplay, MainUiManager.currentScreen);
        var setup = GamePlaySetup.Instance;
        Assert.Equal((GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false), (setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.PracticeGame));
    }

    [Fact]
    public void Kicking_an_empty_slot_does_nothing_and_without_a_party_says_so()
    {
        using var rig = new MenuRig();
        rig.Kelvora.KickPos(3);
        Assert.Contains("PhotonKelvora->KickPos(): Team not valid", rig.Run.Driver.LogMessages);

        var bee = rig.Peer("Bee");
        rig.Party("KICK2", 2, false, bee);
        // Slot 5 lies outside a party of two. Bee must still be connected a second later, before
        // the kick of her real slot 1 proves that KickPos works.
        rig.Kelvora.KickPos(5);
        rig.Step(1);
        Assert.True(bee.Team.IsConnected);

        rig.Kelvora.KickPos(1);
        rig.RunUntil(() => !bee.Team.IsValid, 2);
    }

    [Fact]
    public void Five_hidden_taps_show_the_debug_panel_with_every_line_written()
    {
        using var rig = new MenuRig();
        var panel = rig.Run.Driver.Engine.Find("Canvas/Screens/Home/Party/Debug");
        // Nothing may be found at the path before the taps, so the panel seen afterwards is the
        // result of the five clicks.
        Assert.Null(panel);
        for (var i = 0; i < 5; i++)
        {
            rig.Run.Driver.Click("Canvas/Screens/Home/Party/Team/Header/DebugTap");
        }

        Assert.Equal(5, rig.Kelvora.numDebugClicks);
        Assert.True(rig.Run.Driver.IsShown("Canvas/Screens/Home/Party/Debug"));
        Assert.Contains("PhotonKelvora.partyCode = ''", rig.Kelvora.photonDebug!.Text);
    }
}
