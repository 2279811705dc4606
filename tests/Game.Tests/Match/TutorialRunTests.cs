using System.Numerics;
using Quillon.Engine.Input;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>
/// A soccer newcomer from the terms to the name scene through the tutorial match: a scripted player reads the
/// coach's message, walks onto the arrows with the keys and uses the shoot control with the mouse, as a person would.
/// </summary>
public sealed class TutorialRunTests
{
    private static readonly Key[] Keys = [KeyNames.Parse("w"), KeyNames.Parse("a"), KeyNames.Parse("s"), KeyNames.Parse("d")];
    private static readonly Vector3 Goal = new(0f, 0f, 11f);

    [Fact]
    public void A_soccer_newcomer_is_coached_through_the_tutorial_match_to_free_play_and_then_names_themselves()
    {
        using var run = new GameRun(basketball: false);
        // The match's seed comes from the engine's generator: a fixed one plays the same match every time.
        run.Driver.Engine.SetService(new Quillon.Engine.Randomness.EngineRandom(4));
        run.Start();
        run.RunUntilScene(LoadApp.SceneName);
        run.WaitWhile(() => RemoteConfig.Instance is not { Activated: true }, "the remote configuration to activate");
        run.Driver.StepFrame();
        run.Driver.Click("Canvas/Terms/Panel/Accept");
        // This player aims with the mouse: the settings' aiming toggle on, over the first start's aim along the run.
        PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection = false;
        run.RunUntilScene(Zozaz.Game.SceneName, 30);

        var player = new ScriptedPlayer(run.Driver);
        var seen = new List<string>();
        Tutorial? coach = null;
        double end = run.Driver.Engine.Time.UnscaledElapsed + 420;
        while (run.Scene == Zozaz.Game.SceneName && run.Driver.Engine.Time.UnscaledElapsed < end)
        {
            if (run.Driver.Engine.FindObjectOfType<Tutorial>() is { } tutorial)
            {
                coach = tutorial;
                string shown = tutorial.tutorialMessage is { SceneObject.ActiveInHierarchy: true } panel ? panel.message!.Text : string.Empty;
                if (shown.Length > 0 && (seen.Count == 0 || seen[^1] != shown)) seen.Add(shown);
                player.Act(tutorial, shown);
            }

            run.Driver.StepFrame(1 / 30.0);
        }

        // The coach began with moving, and walking onto the first arrow brought the slide; the lesson ended in free play.
        Assert.NotNull(coach);
        Assert.Equal(coach.msg_Step1, seen[0]);
        Assert.Contains(coach.msg_Step1a, seen);
        Assert.StartsWith("Hey I’m Pell", seen[0], StringComparison.Ordinal);
        Assert.True(coach.userReachedFreePlayMode);
        Assert.True(player.Releases > 0);
        var steps = run.EventNames.Where(e => e.StartsWith(Tutorial.EventPrefix + "msg_", StringComparison.Ordinal)).ToList();
        Assert.Equal("TUTORIAL_msg_Step1", steps[0]);
        // This match goes the whole way: arrow 0, the slide, the catch, arrow 1, the aimed pass, arrow 2, the return pass and the shot.
        string[] lesson = ["Step1", "Step1a", "Step3", "Step4", "Step4a", "Step5", "Step6", "Step7", "Step8"];
        int next = 0;
        foreach (var step in steps) if (next < lesson.Length && step == Tutorial.EventPrefix + "msg_" + lesson[next]) next++;
        Assert.True(next == lesson.Length, "the lesson stopped before " + (next < lesson.Length ? lesson[next] : "") + ": " + string.Join(", ", steps));
        string[] texts = [coach.msg_Step1, coach.msg_Step1a, coach.msg_Step1b, coach.msg_Step3, coach.msg_Step4, coach.msg_Step5, coach.msg_Step6, coach.msg_Step7, coach.msg_Step8];
        Assert.All(seen, shown => Assert.Contains(shown, texts));

        // The match played to its end: the finished tutorial is booked and a player without a name goes to name themselves.
        Assert.Equal(SetUsernameScreen.SceneName, run.Scene);
        Assert.True(PlayerJSON.Instance.completedTutorial);
        Assert.Contains("TUTORIAL_COMPLETED", run.EventNames);
        Assert.Contains("AnalyticsManager: event TUTORIAL_COMPLETED", run.Driver.LogMessages);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_settings_tutorial_button_starts_the_tutorial_match_in_soccer_and_is_gone_in_basketball_or_with_auto_aim(bool basketball, bool autoAim, bool shown)
    {
        using var run = new GameRun(basketball: basketball);
        run.Player(wins: 3).completedTutorial = true;
        PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection = autoAim;
        run.OpenMenus();
        MainUiManager.SetToScreen(MainUiScreen.Settings);
        run.Driver.StepFrames(2);

        const string Path = "Canvas/Screens/Settings/Bottom/Tutorial";
        Assert.Equal(shown, run.Driver.Engine.Find(Path) is not null);
        if (!shown) return;
        Assert.Equal("TUTORIAL", run.Driver.TextOf(Path + "/Label"));
        PlayerJSON.Instance.currentChampion = ChampionInfo.Character.Runner;
        run.Driver.Click(Path);

        Assert.Equal("Loading", run.Driver.TextOf(Path + "/Label"));
        var setup = GamePlaySetup.Instance;
        Assert.Equal((true, false, GamePlaySetup.BotMode.BotsOnly, 1, GamePlaySetup.GameMode.Soccer), (setup.GoToTutorial, setup.PracticeGame, setup.CurrentBotMode, setup.TotalPlayers, setup.CurrentGameMode));
        Assert.Equal(ChampionInfo.Character.Kicker, PlayerJSON.Instance.currentChampion);
        Assert.Equal(Zozaz.Game.SceneName, SceneLoader.SceneName);
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_tutorial_match_has_a_coach_the_hud_switches_it_on_once_play_begins_and_a_replay_s_reopening_keeps_it(bool tutorial)
    {
        using var match = new MatchDriver(basketball: false);
        PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection = true;
        _ = tutorial ? new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, 1, true, false) : MatchDriver.PracticeSetup();
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        match.Driver.StepFrame();
        var hud = match.Driver.Engine.FindObjectOfType<Zozaz.GUI.GUIViewGameplay>(includeInactive: true)!;
        // The lesson's sticks: in the tutorial the shoot control is a stick even for a player who aims where he runs.
        match.Driver.StepFrame();
        Assert.Equal(!tutorial, PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection);
        if (!tutorial)
        {
            Assert.Null(hud.tutorial);
            Assert.Null(match.Driver.Engine.FindObjectOfType<Tutorial>(includeInactive: true));
            return;
        }

        var coach = hud.tutorial!;
        var script = coach.GetComponent<Tutorial>()!;
        Assert.False(coach.ActiveSelf);
        Assert.NotSame(script, Tutorial.Instance);
        match.Driver.StepUntil(() => Tutorial.Instance == script, 3000);
        Assert.True(coach.ActiveInHierarchy);

        hud.Close();
        hud.Open();
        match.Driver.StepFrames(2);
        Assert.True(coach.ActiveInHierarchy);
        Assert.Same(script, Tutorial.Running);
        match.Driver.LoadScene(SceneLoader.TransitScene);
        match.Driver.StepFrame();
        Assert.True(PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection);
    }

    // Reads the coach and plays along: a tap to slide into the ball's holder, a drag to aim a pass or a shot.
    private sealed class ScriptedPlayer(EngineDriver driver)
    {
        private readonly HashSet<Key> _held = new();
        private int _busy;

        /// <summary>Taps and drags of the shoot control let go.</summary>
        public int Releases { get; private set; }

        public void Act(Tutorial tutorial, string shown)
        {
            if (_busy > 0)
            {
                _busy--;
                return;
            }

            if (tutorial.localPlayer is not { } me) return;
            // A newcomer waits for the coach's first words before he plays.
            if (!tutorial.lessonStarted)
            {
                Steer(Vector3.Zero);
                return;
            }

            var orb = MatchRegister()?.Orb;
            Vector3 ball = orb?.Transform.Position ?? Vector3.Zero;
            bool mine = orb?.IsControlledByLocalPlayer() ?? false;
            var arrow = new[] { tutorial.tutorialMoveArrow0, tutorial.tutorialMoveArrow1, tutorial.tutorialMoveArrow2 }.FirstOrDefault(a => a is { ActiveInHierarchy: true });
            bool canShoot = tutorial.shootJoystick is { SceneObject.ActiveInHierarchy: true };
            if (arrow != null)
            {
                Steer(arrow.Transform.Position - me.Transform.Position);
                return;
            }

            if (shown == tutorial.msg_Step4 && canShoot && mine && tutorial.teammatePlayer is { } mate)
            {
                Steer(Vector3.Zero);
                Aim(mate.Transform.Position - me.Transform.Position);
                return;
            }

            if (mine && canShoot && (shown == tutorial.msg_Step8 || tutorial.userReachedFreePlayMode))
            {
                Vector3 toGoal = Goal - me.Transform.Position;
                if (toGoal.Length() > 7f)
                {
                    Steer(toGoal);
                    return;
                }

                Steer(Vector3.Zero);
                Aim(toGoal);
                return;
            }

            Vector3 toBall = ball - me.Transform.Position;
            toBall.Y = 0f;
            // A player who has passed waits for the coach's next arrow instead of running his teammate down for the ball.
            bool waiting = (tutorial.shotToTeamate || tutorial.tutorialMoveArrow2HasBeenHit) && !tutorial.userReachedFreePlayMode;
            if (mine || waiting)
            {
                Steer(Vector3.Zero);
                return;
            }

            Steer(toBall);
            if (canShoot && toBall.Length() < 3f && (shown == tutorial.msg_Step1a || tutorial.userReachedFreePlayMode))
            {
                Tap();
            }
        }

        private Register? MatchRegister() => driver.Engine.FindObjectOfType<Zozaz.Game>()?.Context?.Register;

        private void Steer(Vector3 towards)
        {
            var wanted = new HashSet<Key>();
            if (towards.Z > 0.3f) wanted.Add(Keys[0]);
            if (towards.X < -0.3f) wanted.Add(Keys[1]);
            if (towards.Z < -0.3f) wanted.Add(Keys[2]);
            if (towards.X > 0.3f) wanted.Add(Keys[3]);
            foreach (var key in _held.Except(wanted).ToList())
            {
                driver.ReleaseKey(key);
                _held.Remove(key);
            }

            foreach (var key in wanted.Except(_held).ToList())
            {
                driver.HoldKey(key);
                _held.Add(key);
            }
        }

        private Vector2 ShootCentre() => driver.Find("Canvas/Controls/ShootJoystick/Base").RectTransform!.WorldRect.Center;

        private void Tap()
        {
            var at = ShootCentre();
            driver.Engine.Input.QueuePointerMove(at);
            driver.Engine.Input.QueuePointerDown(at);
            driver.StepFrame();
            driver.Engine.Input.QueuePointerUp(at);
            Releases++;
            _busy = 20;
        }

        // The camera looks along +z from behind our goal: up the screen is +z, right is +x.
        private void Aim(Vector3 towards)
        {
            var at = ShootCentre();
            var along = Vector2.Normalize(new Vector2(towards.X, towards.Z));
            driver.Engine.Input.QueuePointerMove(at);
            driver.Engine.Input.QueuePointerDown(at);
            driver.StepFrame();
            for (int i = 1; i <= 8; i++)
            {
                driver.Engine.Input.QueuePointerMove(at + along * (25f * i));
                driver.StepFrame();
            }

            driver.Engine.Input.QueuePointerUp(at + along * 200f);
            Releases++;
            _busy = 15;
        }
    }
}
