/*
 * Plays whole matches through the game's own pages and checks what the player's record, the
 * results and the logged events hold afterwards. A test brings a GameRun to the match scene, by
 * the first-start pages or from a menu screen, and, unless it leaves by the exit button, hands it
 * to Play. Play steps the scripted player until another scene loads and returns the texts and last
 * scores it saw. AssertResultsThenHome and ToHome then take that run through the results to the
 * home screen. The tests share state with the game through statics such as PlayerJSON.Instance,
 * MainUiManager.currentScreen and GameResultsSetup.Instance, so the order of set-up, play and
 * reading matters.
 */
using Quillon.Engine.Input;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match;

/// <summary>
/// Matches played by a scripted player at the keyboard and mouse, from a new install to the results and home: the
/// score and the clock move, the match ends on its own, and what it booked shows.
/// </summary>
[RunsLong]
public sealed class PlayedMatchTests
{
    // Frames of 0.05 s advance three ticks each, so a match of a few minutes takes seconds. The basketball shot is
    // played at 30 frames a second: below 25 the figures' overlays, and the shooting bar on the player's, switch off.
    private const double FrameSeconds = 0.05;
    private const double ShootingFrameSeconds = 1.0 / 30;

    [Fact]
    public void A_new_basketball_player_plays_the_practice_from_the_name_page_to_the_results_and_home()
    {
        using var run = new GameRun();
        run.Start();
        run.RunUntilScene(LoadApp.SceneName);
        // A person reads the terms a moment, while the operator values arrive.
        run.Driver.StepSeconds(1);
        run.WaitForOperatorValues();
        run.Driver.Click("Canvas/Terms/Panel/Accept");
        run.RunUntilScene(SetUsernameScreen.SceneName);
        run.Driver.StepFrames(2);
        run.Driver.TypeInto("Canvas/SetUsername/Panel/Name", "Quinn");
        run.Driver.StepFrames(2);
        run.Driver.Click(GameRun.PracticePage + "Option");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        // The published first-start value: a keyboard player passes and shoots along the run.
        Assert.True(PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection);
        run.Driver.StepFrames(3);
        // Single also fails when no shown text, or more than one, begins with the movement hint.
        Assert.Contains("Shoot: hold E", run.Driver.TextsShown().Single(t => t.StartsWith("Move: W A S D", StringComparison.Ordinal)));
        // Read at the start, the hint then leaves the near end of the field clear.
        run.Driver.StepSeconds(20);
        Assert.DoesNotContain(run.Driver.TextsShown(), t => t.StartsWith("Move: W A S D", StringComparison.Ordinal));

        var played = Play(run, frameSeconds: ShootingFrameSeconds);

        Assert.True(played.Player.SpecialPresses > 0, "the special key was never pressed");
        Assert.True(played.Player.Drags > 0);
        AssertResultsThenHome(run, played);
        // A finished practice raises only the practice count and marks the tutorial completed;
        // wins, losses and tokens stay at zero whatever the score was.
        Assert.Equal((1, true), (PlayerJSON.Instance.totalPractices, PlayerJSON.Instance.completedTutorial));
        Assert.Equal((0, 0), (PlayerJSON.Instance.totalWins + PlayerJSON.Instance.totalLosses, PlayerJSON.Instance.tokens));
    }

    [Fact]
    public void A_soccer_player_plays_the_practice_chosen_on_the_practice_screen_to_the_results_and_home()
    {
        using var run = new GameRun(basketball: false);
        run.Player("Quinn", wins: 1);
        // Set before OpenMenus, so that the menus come up on the practice screen whose option is
        // clicked next.
        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/PlayPracticeGame/Panel/Option");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        // Read once the match scene is up, so the comparison after play counts only what this
        // match adds.
        int practices = PlayerJSON.Instance.totalPractices;

        var played = Play(run);

        Assert.True(played.Player.SpacePresses > 0, "space was never pressed");
        AssertResultsThenHome(run, played);
        Assert.Equal(practices + 1, PlayerJSON.Instance.totalPractices);
        // The one win is the one the player was given at the start: even a won practice adds none.
        Assert.Equal(1, PlayerJSON.Instance.totalWins);
    }

    [Fact]
    public void The_practices_exit_leaves_through_the_box_and_books_a_quit_practice()
    {
        using var run = new GameRun();
        run.Player("Quinn", wins: 1);
        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/PlayPracticeGame/Panel/Option");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        run.Driver.StepUntil(() => run.Driver.IsShown("Canvas/GameGUI/GUIViewGameplay/Exit"), 3000);
        run.Driver.StepSeconds(3);
        int practices = PlayerJSON.Instance.totalPractices;

        run.Driver.Click("Canvas/GameGUI/GUIViewGameplay/Exit");
        run.RunUntilScene(MainUiManager.SceneName);

        // Leaving early still counts as one practice, but it is logged as quit and not as won, and
        // the menus do not open on the results.
        Assert.Equal(practices + 1, PlayerJSON.Instance.totalPractices);
        Assert.Contains("PRACTICE_QUIT", run.EventNames);
        Assert.DoesNotContain("PRACTICE_WON", run.EventNames);
        Assert.NotEqual(MainUiScreen.GameResults, MainUiManager.currentScreen);
    }

    [Fact]
    public void A_soccer_bot_match_shown_as_online_books_a_ranked_result_and_moves_tokens()
    {
        using var run = new GameRun(basketball: false);
        var player = run.Player("Quinn", wins: 1);
        player.availableTokens = 100;
        // The stamp comes from the run's own clock, so no recharge from an older time can upset
        // the token sums checked at the end.
        player.timeStampOfLastTokenRecharge = (int)run.WallClock.Now.ToUnixTimeSeconds();
        player.tokens = 0;
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/Home/Play");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        Assert.True(GameMatchmaking.IsFakePvp);
        // The same player object is updated by the match, so its totals are copied out first; the
        // given win is among them, and the booking is checked as a difference.
        var before = (player.totalWins, player.totalLosses, player.totalTies);

        var played = Play(run);
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(2);

        var result = GameResultsSetup.Instance.Result;
        Assert.Equal(GUIViewGameOver.DecideResult(played.LocalScore, played.OpponentScore), result);
        var booked = (player.totalWins - before.totalWins, player.totalLosses - before.totalLosses, player.totalTies - before.totalTies);
        // Exactly one of the three totals goes up, and by one: a loss gives (0, 1, 0).
        Assert.Equal(result switch { GameResultsSetup.GameResultType.Won => (1, 0, 0), GameResultsSetup.GameResultType.Lost => (0, 1, 0), _ => (0, 0, 1) }, booked);
        Assert.Equal(0, player.totalPractices);
        Assert.True(run.Storage.HasKey(Quillon.Game.Match.Results.MatchHistory.LAST_MATCH_PREF));

        var screens = ToHome(run);
        Assert.Contains(MainUiScreen.GameResultsPrizes, screens);
        // What the match moves leaves the available tokens and joins the player's own: from 100
        // and 0, a win ends at 65 and 35, a tie at 70 and 30, a loss at 80 and 20.
        int tokens = result switch { GameResultsSetup.GameResultType.Won => 35, GameResultsSetup.GameResultType.Lost => 20, _ => 30 };
        Assert.Equal((100 - tokens, tokens), (player.availableTokens, player.tokens));
    }

    [Fact]
    public void A_soccer_newcomer_plays_the_tutorial_match_first_then_names_himself_and_goes_the_practice_road()
    {
        using var run = new GameRun(basketball: false);
        run.Start();
        run.RunUntilScene(LoadApp.SceneName);
        run.Driver.StepFrame();
        run.Driver.Click("Canvas/Terms/Panel/Accept");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        var setup = GamePlaySetup.Instance;
        Assert.Equal((true, GamePlaySetup.BotMode.BotsOnly), (setup.GoToTutorial, setup.CurrentBotMode));

        // The match must leave straight for the name page; passing through the transit scene first
        // would fail inside Play.
        Play(run, leavesTo: SetUsernameScreen.SceneName);

        // The tutorial books no match and shows no results: the name comes next, then the practice page.
        var player = PlayerJSON.Instance;
        Assert.Equal((true, 0, 0), (player.completedTutorial, player.totalPractices, player.totalWins + player.totalLosses + player.totalTies));
        Assert.Contains("TUTORIAL_COMPLETED", run.EventNames);
        run.Driver.StepFrames(2);
        run.Driver.TypeInto("Canvas/SetUsername/Panel/Name", "Quinn");
        run.Driver.StepFrames(2);
        run.Driver.Click(GameRun.PracticePage + "Option");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        Assert.True(GamePlaySetup.Instance.PracticeGame);

        var practice = Play(run);
        AssertResultsThenHome(run, practice);
        // Two matches were played but one practice is counted, since the tutorial match adds
        // nothing to it.
        Assert.Equal(("Quinn", 1), (player.username, player.totalPractices));
    }

    /// <summary>
    /// Clocks and Scores hold the shown texts in order without immediate repeats. LocalScore and
    /// OpponentScore are the values last read while the gameplay view could still be found.
    /// </summary>
    private sealed record Played(KeyboardMousePlayer Player, List<string> Clocks, List<string> Scores, int LocalScore, int OpponentScore);

    // Plays until the match scene is left, noting every clock and score text the HUD showed.
    private static Played Play(GameRun run, string leavesTo = SceneLoader.TransitScene, double frameSeconds = FrameSeconds)
    {
        var driver = run.Driver;
        var player = new KeyboardMousePlayer(driver, Key.E);
        var clocks = new List<string>();
        var scores = new List<string>();
        int local = 0, opponent = 0;
        // The scene the match left for, as it loaded: one step of the player may span several frames (a drag of
        // the stick), and the transit scene lasts only a frame or two.
        string? left = null;
        // Keeps the first scene other than the match scene and ignores later ones: if the transit
        // scene and then the menus load within one step, the answer is still the transit scene. A
        // load of the match scene itself leaves it null, and play goes on.
        void Loaded(Quillon.Engine.Scenes.Scene scene) => left ??= scene.Name == Zozaz.Game.SceneName ? null : scene.Name;
        driver.Engine.Scenes.SceneLoaded += Loaded;
        try
        {
            // The count only bounds a match that never ends; running out leaves the scene null,
            // and the check against leavesTo fails.
            for (int i = 0; i < 14000 && left == null; i++)
            {
                player.Step(frameSeconds);
                // Without a gameplay view nothing is read, so the scores keep their last values
                // after the match scene has gone.
                if (driver.Engine.FindObjectOfType<GUIViewGameplay>() is not { } hud) continue;
                Note(clocks, hud.Transform.Find("Scoreboard/Clock/Time"));
                Note(scores, hud.Transform.Find("Scoreboard/ScoreA/Value"), hud.Transform.Find("Scoreboard/ScoreB/Value"));
                (local, opponent) = (GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore);
            }
        }
        finally
        {
            // Runs even if a step throws. A run can go through Play twice, and a handler left
            // behind would keep firing into the finished call's variable.
            driver.Engine.Scenes.SceneLoaded -= Loaded;
        }

        player.LetGo();
        Assert.Equal(leavesTo, left);
        Assert.True(clocks.Count > 30, "the clock showed " + string.Join(", ", clocks));
        // The first entry is the opening score, so a second one is needed to show that the text
        // changed.
        Assert.True(scores.Count > 1, "the score never changed from " + string.Join(", ", scores) + "; " + player + "; clocks " + string.Join(",", clocks));
        return new Played(player, clocks, scores, local, opponent);
    }

    private static void Note(List<string> seen, params Quillon.Engine.Objects.Transform?[] labels)
    {
        // A label that cannot be found reads as "?" and so shows up in the failure messages;
        // values 1 and 0 join to "1:0".
        string text = string.Join(":", labels.Select(l => l?.Owner.GetComponent<Quillon.Engine.Widgets.Label>()?.PlainText ?? "?"));
        // Only the last entry is compared, so a text held over many frames is noted once, while
        // one that comes back later is noted again.
        if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
    }

    /// <summary>
    /// Used for practice matches only, which is why the trophies must read 0. The stored result has
    /// to agree with the one decided from the scores Play last saw.
    /// </summary>
    private static void AssertResultsThenHome(GameRun run, Played played)
    {
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(2);
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
        Assert.Equal(GUIViewGameOver.DecideResult(played.LocalScore, played.OpponentScore), GameResultsSetup.Instance.Result);
        Assert.Equal(GameResultsSetup.Instance.Result switch
        {
            GameResultsSetup.GameResultType.Won => "VICTORY",
            GameResultsSetup.GameResultType.Lost => "DEFEAT",
            _ => "TIE",
        }, run.Driver.TextOf("Canvas/Screens/GameResults/Panel/Title"));
        Assert.Equal("0", run.Driver.TextOf("Canvas/Screens/GameResults/Panel/Trophies/Value"));
        Assert.Contains(MainUiScreen.GameResultsPrizes, ToHome(run));
    }

    // The results' continue, then whatever the prize screen needs, until the home screen shows; answers the screens passed.
    private static List<MainUiScreen> ToHome(GameRun run)
    {
        // The results screen must be the current one here, as its continue button is clicked next;
        // it becomes the first entry.
        var screens = new List<MainUiScreen> { MainUiManager.currentScreen };
        run.Driver.Click("Canvas/Screens/GameResults/Panel/Continue");
        for (int i = 0; i < 400 && MainUiManager.currentScreen != MainUiScreen.Home; i++)
        {
            if (MainUiManager.currentScreen != screens[^1]) screens.Add(MainUiManager.currentScreen);
            // The button is looked up first because the prize screen can be current without it;
            // clicking is tried again on later frames until the screen changes.
            if (MainUiManager.currentScreen == MainUiScreen.GameResultsPrizes && run.Driver.Engine.Find("Canvas/Screens/GameResultsPrizes/Panel/Continue") != null)
            {
                run.Driver.Click("Canvas/Screens/GameResultsPrizes/Panel/Continue");
            }

            run.Driver.StepFrame();
        }

        // A practice's prize screen passes on home as it opens.
        if (MainUiManager.prevScreen != screens[^1]) screens.Add(MainUiManager.prevScreen);
        // The loop stops before noting the screen that ended it, so home is added here as the last
        // entry.
        if (MainUiManager.currentScreen != screens[^1]) screens.Add(MainUiManager.currentScreen);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        run.Driver.StepFrames(2);
        Assert.True(run.Driver.IsShown("Canvas/Screens/Home/Play"));
        return screens;
    }
}
