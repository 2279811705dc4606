using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The main road: a practice match chosen in the menus, loaded, played by the bots to its end, and back to the menus.</summary>
public sealed class MatchRoadTests
{
    private const double FrameSeconds = 0.05;

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 6)]
    public void A_practice_chosen_in_the_menus_is_played_to_its_end_and_its_results_lead_home(bool basketball, int figures)
    {
        using var run = new GameRun(basketball: basketball);
        var driver = run.Driver;
        run.Player("Quinn", wins: 1);
        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        run.OpenMenus();
        // The hidden loading screen starts nothing until the menus show it.
        Assert.Equal(MainUiManager.SceneName, run.Scene);
        Assert.DoesNotContain("NEW_GAME", run.EventNames);
        Assert.Equal([ModeSelector.BotsTitle, basketball ? "2v2" : "3v3"], new[] { "Title", "Subtitle" }.Select(n => driver.TextOf(PracticeOption + "/" + n)));

        driver.Click(PracticeOption);
        Assert.True(GamePlaySetup.Instance.PracticeGame);
        Assert.Equal((GamePlaySetup.BotMode.BotsOnly, LoadApp.TOTAL_PLAYERS_DEFAULT), (GamePlaySetup.Instance.CurrentBotMode, GamePlaySetup.Instance.TotalPlayers));
        Assert.Equal(MainUiScreen.LoadingGameplay, MainUiManager.currentScreen);
        driver.StepFrame();
        Assert.Equal(ModeSelector.PracticeTitle, driver.TextOf("Canvas/Screens/LoadingGameplay/Mode/Title"));
        run.RunUntilScene(SceneLoader.TransitScene);
        Assert.Contains("NEW_GAME", run.EventNames);
        run.RunUntilScene(Zozaz.Game.SceneName);
        driver.StepFrame();

        // The box of a practice: its heading, no way out, no players to count.
        var box = MatchmakingBox.Instance!;
        Assert.Equal(driver.Engine.Localization.Translate(MatchmakingBox.LoadingPracticeTerm), box.headingText!.Text);
        Assert.False(box.exitButton!.ActiveSelf);
        Assert.Equal((0, 0), box.playerFoundIcons!.Counts);

        var game = driver.Engine.FindObjectOfType<Zozaz.Game>()!;
        var context = game.Context!;
        var runner = context.Runner!;
        var settings = MatchServices.Of(driver.Engine).Assets.Find<GameplaySettings>(context.Info!.GameConfig!.GameplaySettings.Id)!;
        Assert.Equal((DeterministicGameMode.Local, "LocalGame", "LocalPlayer", 1, settings.Players), (runner.Session.GameMode, runner.Id, runner.ClientId, runner.Session.LocalPlayers.Count, runner.Session.PlayerCount));

        driver.StepUntil(() => context.EntityUpdater?.Entities.Count >= figures + 1, 3000);
        var frame = context.PredictedFrame;
        Assert.Equal(Enumerable.Range(0, runner.Session.PlayerCount).Select(p => p == 0), Enumerable.Range(0, runner.Session.PlayerCount).Select(p => frame.PlayerData.Has(p)));
        var register = context.Register!;
        Assert.Equal(figures, register.ActivePlayers.Count);
        Assert.NotNull(register.Orb);
        Assert.True(register.Player!.IsLocal);
        Assert.Same(register.Player.Transform, game.Camera!.gameCamera!.Follow);
        Assert.False(box.SceneObject.ActiveSelf);

        // The practice clock runs a minute and a half at most (the soccer 3v3 its whole match); frames of 0.05 s advance three ticks each.
        int practices = PlayerJSON.Instance.totalPractices;
        for (int i = 0; i < 7000 && run.Scene != MainUiManager.SceneName; i++) driver.StepFrame(FrameSeconds);
        Assert.Equal(MainUiManager.SceneName, run.Scene);
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
        Assert.Equal(practices + 1, PlayerJSON.Instance.totalPractices);
        driver.StepFrames(2);
        Assert.True(driver.IsShown("Canvas/Screens/GameResults/Panel/Title"));

        // The results lead to the prizes, which a practice passes on its way home.
        driver.Click("Canvas/Screens/GameResults/Panel/Continue");
        driver.StepSeconds(1);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        driver.StepFrames(2);
        Assert.True(driver.IsShown("Canvas/Screens/Home/Play"));
    }

    /// <summary>The home screen's play button leads through the loading screen into the match of the current setup.</summary>
    [Fact]
    public void The_home_play_button_leads_through_the_loading_screen_into_the_match_of_the_current_setup()
    {
        using var run = new GameRun();
        run.Player("Quinn", wins: 1);
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();

        run.Driver.Click("Canvas/Screens/Home/Play");
        Assert.Equal(MainUiScreen.LoadingGameplay, MainUiManager.currentScreen);
        run.RunUntilScene(Zozaz.Game.SceneName);
        run.Driver.StepFrames(2);

        // Below the wins for online play the ranked match is a bot match shown as online.
        Assert.False(GamePlaySetup.Instance.PracticeGame);
        Assert.True(GameMatchmaking.IsFakePvp);
        Assert.True(MatchmakingBox.Instance!.exitButton!.ActiveSelf);
        Assert.Equal(DeterministicGameMode.Local, run.Driver.Engine.FindObjectOfType<Zozaz.Game>()!.Context!.Runner!.Session.GameMode);
    }

    /// <summary>With the wins for online play a ranked match waits in the box for a room (there is no room service), and its cancel goes home.</summary>
    [Fact]
    public void An_online_match_waits_in_the_box_and_its_cancel_leads_home()
    {
        using var run = new GameRun();
        run.Player("Quinn", wins: 10);
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/Home/Play");
        run.RunUntilScene(Zozaz.Game.SceneName);
        run.Driver.StepSeconds(10);

        var box = MatchmakingBox.Instance!;
        Assert.Equal(run.Driver.Engine.Localization.Translate(MatchmakingBox.ConnectingTerm).ToUpperInvariant(), box.headingText!.Text);
        Assert.False(GameMatchmaking.IsFakePvp);
        Assert.Null(run.Driver.Engine.FindObjectOfType<Zozaz.Game>()!.Context);

        run.Driver.Click("Canvas/MatchmakingBox/Panel/Cancel");
        run.RunUntilScene(MainUiManager.SceneName);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
    }

    /// <summary>The home screen's modes button and the modes screen show the current setup; each option makes its setup and goes home.</summary>
    [Theory]
    [InlineData("Match", false, GamePlaySetup.BotMode.BotsOn, "BASKETBALL")]
    [InlineData("Practice", true, GamePlaySetup.BotMode.BotsOnly, "PRACTICE")]
    public void An_option_of_the_modes_screen_becomes_the_match_setup_shown_at_home(string option, bool practice, GamePlaySetup.BotMode bots, string shown)
    {
        using var run = new GameRun();
        run.Player("Quinn", wins: 1);
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, true, false);
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();
        const string home = "Canvas/Screens/Home/Modes/";
        const string panel = "Canvas/Screens/Modes/Panel/";
        // A tutorial setup is shown as the edition's match.
        Assert.Equal(["BASKETBALL", "2v2"], new[] { "Title", "Subtitle" }.Select(n => run.Driver.TextOf(home + n)));

        run.Driver.Click("Canvas/Screens/Home/Modes");
        run.Driver.StepFrame();
        Assert.Equal(MainUiScreen.Modes, MainUiManager.currentScreen);
        Assert.Equal(["BASKETBALL", "2v2"], new[] { "Title", "Subtitle" }.Select(n => run.Driver.TextOf(panel + "Current/" + n)));
        Assert.Equal(["BASKETBALL", ModeSelector.BotsTitle], new[] { "Match", "Practice" }.Select(n => run.Driver.TextOf(panel + "Options/" + n + "/Title")));

        run.Driver.Click(panel + "Options/" + option);

        var setup = GamePlaySetup.Instance;
        Assert.Equal((practice, bots, 4, false), (setup.PracticeGame, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial));
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        run.Driver.StepFrame();
        Assert.Equal(shown, run.Driver.TextOf(home + "Title"));
    }

    /// <summary>A new player's practice page in the name scene, which has no menus, opens its own loading screen and the practice.</summary>
    [Fact]
    public void The_practice_page_of_the_name_scene_opens_the_practice_match()
    {
        using var run = new GameRun();
        run.NewPlayerToPracticePage();
        Assert.Equal(SetUsernameScreen.SceneName, run.Scene);

        run.Driver.Click(GameRun.PracticePage + "Option");
        Assert.True(GamePlaySetup.Instance.PracticeGame);
        run.Driver.StepFrame();
        Assert.True(run.Driver.IsShown("Canvas/LoadingGameplay/Mode/Title"));
        run.RunUntilScene(Zozaz.Game.SceneName);
        run.Driver.StepFrame();

        Assert.Equal(run.Driver.Engine.Localization.Translate(MatchmakingBox.LoadingPracticeTerm), MatchmakingBox.Instance!.headingText!.Text);
        Assert.Contains("NEW_GAME", run.EventNames);
    }

    /// <summary>The match the view drives is the match the rules play: a session of the same start, record and idle input ends on the same checksum.</summary>
    [Fact]
    public void The_viewed_match_keeps_the_checksums_of_the_same_match_played_headless()
    {
        using var match = new MatchDriver();
        var game = match.LoadWaitingMatchScene();
        var info = MatchDriver.PracticeInfo();
        byte[] config = RuntimeConfig.ToByteArray(info.GameConfig!);
        Assert.True(game.StartGame(info));
        var session = game.Context!.Runner!.Session;
        match.Driver.StepFrames(900);
        int ticks = session.VerifiedFrame.Number;
        Assert.True(ticks > 800);

        var services = MatchServices.Of(match.Driver.Engine);
        var reference = new LocalSession(new SessionStartParameters
        {
            Model = services.Model,
            RuntimeConfig = RuntimeConfig.FromByteArray(config),
            Assets = services.Assets,
            PlayerCount = session.PlayerCount,
            LocalPlayers = [0],
            RecordingFlags = RecordingFlags.None,
        });
        reference.PollInput += poll => poll.SetInput(default(Input), InputFlags.Repeatable);
        byte[] bytes = RuntimePlayer.ToByteArray(info.PlayerConfig!);
        var message = new byte[bytes.Length + 4];
        bytes.CopyTo(message, 0);
        BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), 1);
        reference.SetPlayerData(0, message);
        reference.RunTicks(ticks);

        Assert.Equal(reference.VerifiedFrame.CalculateChecksum(), session.VerifiedFrame.CalculateChecksum());
    }

    /// <summary>A player without the wins for online play gets a bot match shown as online: 2, 5 and 6 found at about 0.01, 0.06 and 0.31 s.</summary>
    [Fact]
    public void Below_the_wins_for_online_play_the_bot_match_is_shown_as_found_players()
    {
        using var match = new MatchDriver();
        PlayerJSON.Instance.totalWins = 1;
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);
        var found = new List<(double Seconds, int Found)>();
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        double start = match.Driver.Engine.Time.UnscaledElapsed;
        for (int i = 0; i < 40; i++)
        {
            match.Driver.StepFrame(0.01);
            found.Add((match.Driver.Engine.Time.UnscaledElapsed - start, MatchmakingBox.Instance!.NumPlayers));
        }

        Assert.True(GameMatchmaking.IsFakePvp);
        Assert.True(MatchmakingBox.Instance!.IsFakePvp);
        Assert.Equal(DeterministicGameMode.Local, match.Session!.GameMode);
        foreach (var (count, at) in new[] { (2, 0.01), (5, 0.06), (6, 0.31) })
        {
            var first = found.First(f => f.Found == count);
            Assert.InRange(first.Seconds, at - 0.005, at + 0.025);
        }
    }

    private const string PracticeOption = "Canvas/Screens/PlayPracticeGame/Panel/Option";
}
