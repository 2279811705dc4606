using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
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
    public void A_practice_chosen_in_the_menus_is_played_to_its_end_and_the_menus_open_on_home(bool basketball, int figures)
    {
        using var match = new MatchDriver(basketball);
        var driver = match.Driver;
        var menus = MenusWithPractice(driver.Engine);
        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        SceneLoader.FirstScene = false;
        driver.LoadScene(MenusScene);

        driver.Click("Canvas/Practice");
        Assert.True(GamePlaySetup.Instance.PracticeGame);
        Assert.Equal(GamePlaySetup.BotMode.BotsOnly, GamePlaySetup.Instance.CurrentBotMode);
        Assert.Equal(MainUiScreen.LoadingGameplay, MainUiManager.currentScreen);
        driver.StepUntil(() => driver.ActiveScene == SceneLoader.TransitScene, 200);
        Assert.Contains("NEW_GAME", AnalyticsManager.Instance.Events.Select(e => e.Name));
        driver.StepUntil(() => driver.ActiveScene == Zozaz.Game.SceneName, 1000);

        // The box of a practice: its heading, no way out, no players to count.
        var box = MatchmakingBox.Instance!;
        Assert.Equal(driver.Engine.Localization.Translate(MatchmakingBox.LoadingPracticeTerm), box.headingText!.Text);
        Assert.False(box.exitButton!.ActiveSelf);
        Assert.Equal((0, 0), box.playerFoundIcons!.Counts);

        var context = match.Context!;
        var runner = context.Runner!;
        var settings = MatchServices.Of(driver.Engine).Assets.Find<GameplaySettings>(context.Info!.GameConfig!.GameplaySettings.Id)!;
        Assert.Equal((DeterministicGameMode.Local, "LocalGame", "LocalPlayer", 1, settings.Players), (runner.Session.GameMode, runner.Id, runner.ClientId, runner.Session.LocalPlayers.Count, runner.Session.PlayerCount));

        match.Driver.StepUntil(() => context.EntityUpdater?.Entities.Count >= figures + 1, 3000);
        var frame = context.PredictedFrame;
        Assert.Equal(Enumerable.Range(0, runner.Session.PlayerCount).Select(p => p == 0), Enumerable.Range(0, runner.Session.PlayerCount).Select(p => frame.PlayerData.Has(p)));
        var register = context.Register!;
        Assert.Equal(figures, register.ActivePlayers.Count);
        Assert.NotNull(register.Orb);
        Assert.True(register.Player!.IsLocal);
        Assert.Same(register.Player.Transform, match.Game!.Camera!.gameCamera!.Follow);
        Assert.False(box.SceneObject.ActiveSelf);

        // The practice clock runs a minute and a half at most; frames of 0.05 s advance three ticks each.
        for (int i = 0; i < 7000 && driver.ActiveScene != MenusScene; i++) driver.StepFrame(FrameSeconds);
        Assert.Equal(MenusScene, driver.ActiveScene);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        GC.KeepAlive(menus);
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

    private const string MenusScene = SceneLoader.defaultSceneName;

    /// <summary>
    /// The menus as far as the practice road needs them: the practice option on the practice screen, whose screen
    /// button opens the loading screen, and the home screen that the match returns to.
    /// </summary>
    private static SceneObject? MenusWithPractice(Quillon.Engine.GameEngine engine)
    {
        SceneObject? loading = null;
        engine.Scenes.Register(MenusScene, _ =>
        {
            var canvas = SceneObject.CreateWidget("Canvas", null, engine);
            canvas.AddComponent<Canvas>();
            var practice = SceneObject.CreateWidget("Practice", canvas, engine);
            practice.RectTransform!.SizeDelta = new System.Numerics.Vector2(400, 120);
            practice.AddComponent<Image>();
            var selector = practice.AddComponent<ModeSelector>();
            selector.SetPractice();
            practice.AddComponent<Button>().OnClick.AddListener(selector.OnClick);
            var open = new SceneObject("OpenLoading", engine);
            var screenButton = open.AddComponent<Button>();
            selector.screenButtonToClick = screenButton;
            loading = new SceneObject("LoadingGameplay", engine);
            loading.AddComponent<LoadingGameplayScreen>();
            loading.SetActive(false);
            var target = loading;
            screenButton.OnClick.AddListener(() =>
            {
                MainUiManager.SetToScreen(MainUiScreen.LoadingGameplay);
                target.SetActive(true);
            });
        });
        return loading;
    }
}
