using System.Numerics;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>
/// The action and special controls, the shooting bar and the aimer: on a frozen match whose local figure (seat 0)
/// ticks the aimer and the controls' looks, or, for the bar's arithmetic, on an overlay of its own.
/// </summary>
public sealed class ShootControlTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(bool basketball)
        {
            Match = new ViewHarness(basketball);
            PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection = false;
            // Two frames: the overlays made in the first start (and put their bars away) in the second.
            Match.Step(2);
            Controls = InputControls.Instance!;
        }

        public ViewHarness Match { get; }

        public InputControls Controls { get; }

        public FloatingJoystick Stick => Controls.ShootJoystick!;

        public ShootButton Button => Controls.ShootButton!;

        public SpecialButton Special => Controls.SpecialButton!;

        public PlayerAimer Aimer => PlayerAimer.Instance!;

        /// <summary>Steps with the ball held by the local figure, or loose.</summary>
        public void Step(bool withBall, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Match.Frame.Get<BallFields>(Match.Ball).Controller = withBall ? Match.FigureOf(0) : default;
                Match.Step();
            }
        }

        /// <summary>The aim as the field shows it: the stick's reading turned round when the camera looks from the other end.</summary>
        public Vector3 Seen(Vector3 aim) => FloatingJoystick.CameraIsFlipped(Match.Match.Driver.Engine) ? -aim : aim;

        public int Sounds(string clip) => Match.Match.Driver.SoundsPlayed.Count(s => s.Clip == clip);

        public int Vibrations(string moment) => GameVibrations.Instance!.Calls.Count(c => c.Contains(moment, StringComparison.Ordinal));

        public void Dispose() => Match.Dispose();
    }

    [Fact]
    public void A_tap_in_button_mode_shoots_on_the_press_and_its_release_adds_nothing()
    {
        using var rig = new Rig(basketball: true);
        rig.Stick.SetInputVector(new Vector2(0f, 1f));
        rig.Step(withBall: false);
        Assert.True(rig.Stick.IsButton);

        rig.Button.OnPointerDown(new PointerEvent());
        Assert.True(rig.Button.GameInput_shootInDirectionAvailable);
        rig.Button.ConsumeGameInput_ShootInDirection();
        rig.Button.OnPointerUp(new PointerEvent());

        Assert.Equal(1, rig.Button.HoldShootFrames);
        Assert.Equal(1, rig.Sounds("noAmmo_quick"));
        var aim = rig.Seen(new Vector3(0f, 0f, 1f));
        Assert.Equal(new Vector2(aim.X, aim.Z), rig.Button.ConsumeGameInput_ShootInDirection());
    }

    [Fact]
    public void Holding_space_shoots_every_frame_and_each_shot_restarts_the_nine_polls()
    {
        using var rig = new Rig(basketball: false);
        rig.Stick.SetInputVector(new Vector2(1f, 0f));
        rig.Step(withBall: false);
        var space = Quillon.Engine.Input.KeyNames.Parse("space");
        rig.Match.Match.Driver.HoldKey(space);
        var holds = new List<int>();

        for (int frame = 0; frame < 3; frame++)
        {
            rig.Step(withBall: false);
            holds.Add(rig.Button.HoldShootFrames);
            rig.Button.ConsumeGameInput_ShootInDirection();
        }

        rig.Match.Match.Driver.ReleaseKey(space);
        rig.Step(withBall: false, frames: 2);
        Assert.Equal([0, 0, 0], holds);
        Assert.Equal((1, 3), (rig.Button.HoldShootFrames, rig.Sounds("noAmmo_quick")));
    }

    [Fact]
    public void Bringing_the_stick_back_after_an_aim_vibrates_once_and_the_release_sends_nothing()
    {
        using var rig = new Rig(basketball: false);
        rig.Stick.SetInputVector(new Vector2(1f, 0f));
        rig.Step(withBall: false);
        Assert.Equal((true, rig.Seen(Vector3.UnitX)), (rig.Aimer.startedAiming, rig.Aimer.GetCurrentAim()));

        rig.Stick.SetInputVector(Vector2.Zero);
        rig.Step(withBall: false, frames: 3);
        Assert.Equal((true, Vector3.Zero), (rig.Aimer.CurrentAimCancelled, rig.Aimer.GetCurrentAim()));
        Assert.Equal(1, rig.Vibrations("AimerCancelled"));

        rig.Button.OnPointerDown(new PointerEvent());
        rig.Button.OnPointerUp(new PointerEvent());

        Assert.False(rig.Button.GameInput_shootInDirectionAvailable);
        Assert.False(rig.Special.GameInput_specialActivated);
        Assert.Equal((false, false), (rig.Aimer.CurrentAimCancelled, rig.Aimer.startedAiming));
    }

    /// <summary>A release without aim under basketball rules: the basketball edition sends nothing, the soccer one the special.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_release_without_aim_holding_the_ball_under_basketball_rules(bool basketball, bool special)
    {
        using var rig = new Rig(basketball);
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = true };
        rig.Step(withBall: true);
        Assert.False(rig.Stick.IsButton);

        rig.Button.OnPointerDown(new PointerEvent());
        rig.Button.OnPointerUp(new PointerEvent());

        Assert.False(rig.Button.GameInput_shootInDirectionAvailable);
        Assert.Equal(special, rig.Special.GameInput_specialActivated);
        Assert.False(rig.Special.GameInput_specialBeingAimed);
    }

    /// <summary>The action control's word tells whether the figure has the ball: in soccer it reads "Shoot" while it does.</summary>
    [Theory]
    [InlineData(true, true, "Pass")]
    [InlineData(true, false, "Steal")]
    [InlineData(false, true, "Shoot")]
    [InlineData(false, false, "Pass")]
    public void The_action_controls_word_follows_the_ball(bool basketball, bool withBall, string shown)
    {
        using var rig = new Rig(basketball);
        rig.Step(withBall, frames: 2);

        var words = new[] { rig.Stick.handleBoxIconZorelPass!, rig.Stick.handleBoxIconZorelSteal!, rig.Stick.handleBoxIconShoot! }
            .Where(w => w.ActiveSelf).Select(w => w.Name);
        Assert.Equal(shown, Assert.Single(words));
    }

    /// <summary>A stop left of −22 is a pump fake: in basketball with the ball nothing goes out and the bar goes at once.</summary>
    [Theory]
    [InlineData(true, -30f, false, false)]
    [InlineData(true, -20f, true, true)]
    [InlineData(false, -30f, true, false)]
    public void A_stop_left_of_the_pump_fake_mark(bool basketball, float arrowX, bool activated, bool barStays)
    {
        using var rig = new Rig(basketball);
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = true };
        rig.Special.Tick(rig.Match.ViewOf(0), true, hasBall: true);
        rig.Special.Press();
        var bar = PlayerOverlay.localPlayer!.shootingBar!;
        Assert.True(rig.Special.GameInput_specialBeingAimed && bar.SceneObject.ActiveSelf);
        bar.arrow!.AnchoredPosition = new Vector2(arrowX, 0f);

        rig.Special.Click();
        rig.Match.Match.Driver.StepFrame();

        Assert.Equal((activated, false), (rig.Special.GameInput_specialActivated, rig.Special.GameInput_specialBeingAimed));
        Assert.Equal(barStays, bar.SceneObject.ActiveSelf);
        var fake = PlayerOverlay.localPlayer!.fakeNotice!;
        Assert.Equal(basketball && !activated, fake.SceneObject.ActiveSelf);
        rig.Match.Match.Driver.StepFrames(40);
        Assert.False(bar.SceneObject.ActiveSelf);
        rig.Match.Match.Driver.StepSeconds(MatchPlay.Look.FakeSeconds);
        Assert.False(fake.SceneObject.ActiveSelf);
    }

    /// <summary>The special key is a finger on the button: down opens the bar, up stops it; let go at once, it is a pump fake.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_special_key_presses_the_button_and_its_release_stops_the_bar(bool pastTheMark, bool activated)
    {
        using var rig = new Rig(basketball: true);
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = true };
        rig.Step(withBall: true, frames: 2);
        var key = Quillon.Engine.Input.KeyNames.Parse(MatchPlay.Look.SpecialKey);

        rig.Match.Match.Driver.HoldKey(key);
        rig.Step(withBall: true);
        var bar = PlayerOverlay.localPlayer!.shootingBar!;
        Assert.True(rig.Special.GameInput_specialBeingAimed && bar.SceneObject.ActiveSelf && bar.WindingUp());
        for (int frame = 0; pastTheMark && bar.WindingUp() && frame < 600; frame++) rig.Step(withBall: true);
        rig.Match.Match.Driver.ReleaseKey(key);
        rig.Step(withBall: true);

        Assert.Equal((activated, false), (rig.Special.GameInput_specialActivated, rig.Special.GameInput_specialBeingAimed));
    }

    /// <summary>Near the hoop the arrow runs fast over a wide good zone; far away it runs at 110 and the bad zone shows.</summary>
    [Theory]
    [InlineData(0f, 200f, 1f, 0f)]
    [InlineData(2f, 180f, 0.75f, 0f)]
    [InlineData(5.2f, 148f, 0.35f, 0f)]
    [InlineData(8f, 120f, 0.35f, 0f)]
    [InlineData(10.5f, 110f, 0.35f, 0.5f)]
    [InlineData(13f, 110f, 0.35f, 1f)]
    [InlineData(20f, 110f, 0.35f, 1f)]
    public void The_bars_speed_good_zone_and_bad_tint_follow_the_distance(float distance, float speed, float targetShare, float badAlpha)
    {
        using var rig = new ControlsRig();
        var bar = rig.OpenBar(distance);

        Assert.Equal(speed, bar.speed, 3);
        Assert.Equal(targetShare, bar.target!.SizeDelta.X / bar.targetStartWidth, 3);
        Assert.Equal(badAlpha, bar.fillBadShot!.Color.A, 3);
        Assert.Equal(bar.arrowStartPosX, bar.arrow!.AnchoredPosition.X);
    }

    /// <summary>
    /// A third of the miss inside the good zone, one and a half times it outside, over 50 − 5 × distance; from
    /// distance 10 on the divisor stays small and positive, so the shot keeps the arrow's side up to ±1.2.
    /// </summary>
    [Theory]
    [InlineData(4f, 10f, 0.1111f)]
    [InlineData(4f, -10f, -0.1111f)]
    [InlineData(4f, 22f, 1.1f)]
    [InlineData(4f, -30f, -1.2f)]
    [InlineData(0f, 30f, 0.2f)]
    [InlineData(9.9f, 0.3f, 0.2f)]
    [InlineData(10f, 0.3f, 0.2f)]
    [InlineData(10.1f, 0.3f, 0.2f)]
    [InlineData(10f, -0.3f, -0.2f)]
    [InlineData(9.9f, 5f, 1.2f)]
    [InlineData(10f, 5f, 1.2f)]
    [InlineData(10.1f, 5f, 1.2f)]
    [InlineData(10.1f, -5f, -1.2f)]
    [InlineData(30f, -40f, -1.2f)]
    [InlineData(10f, 0f, 0f)]
    public void The_offset_is_the_arrows_miss_over_the_distances_divisor(float distance, float arrowFromTarget, float offset)
    {
        using var rig = new ControlsRig();
        var bar = rig.OpenBar(distance);
        bar.arrow!.AnchoredPosition = new Vector2(bar.target!.AnchoredPosition.X + arrowFromTarget, 0f);

        Assert.Equal(offset, bar.GetOffset(), 3);
        Assert.Equal(offset, bar.Shot(), 3);
        Assert.Equal(0.5f, bar.secondsAliveAfterShot);
    }

    /// <summary>The shooting bar's distance runs from the local figure to the goal its side attacks, as the simulation aims at it.</summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 4)]
    [InlineData(false, 9)]
    public void The_distance_to_goal_is_measured_to_the_goal_the_local_side_attacks(bool basketball, int away)
    {
        using var rig = new Rig(basketball);
        var target = Quillon.Simulation.Schema.Field.GetScorePosition(rig.Match.Frame, rig.Match.TeamOf(0));
        rig.Match.Frame.Get<Quillon.Lockstep.Physics.Transform2D>(rig.Match.FigureOf(0)).Position = target + new FPVector2(FP.Zero, FP.FromInt(away));

        rig.Step(withBall: false);

        Assert.Equal(2, rig.Special.goals.Count);
        Assert.Equal(away, rig.Special.GetDistanceToGoal(), 2);
    }

    /// <summary>The special button: offered from the first basketball match, in soccer only from the remote trophy minimum on, never in the tutorial.</summary>
    [Theory]
    [InlineData(true, false, 0, 50, true)]
    [InlineData(true, true, 0, 0, false)]
    [InlineData(false, false, 49, 50, false)]
    [InlineData(false, false, 50, 50, true)]
    [InlineData(false, true, 50, 0, false)]
    public void The_special_button_shows_by_edition_trophies_and_tutorial(bool basketball, bool tutorial, int trophies, int minimum, bool shown)
    {
        using var rig = new ControlsRig(basketball, before: () =>
        {
            RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromJson("{\"min_trophies_for_special_button\": " + minimum + "}");
            PlayerJSON.Instance.AddTrophies(0, trophies, false);
            GamePlaySetup.Instance.GoToTutorial = tutorial;
        });

        Assert.Equal(shown, rig.Controls.SpecialButton!.SceneObject.ActiveSelf);
    }

    /// <summary>The dead zone is 0.3 on both axes; in basketball without the ball any push aims.</summary>
    [Theory]
    [InlineData(false, 0.25f, 0.2f, 0f, 0f)]
    [InlineData(false, 0.31f, 0f, 1f, 0f)]
    [InlineData(false, 0.29f, -0.29f, 0f, 0f)]
    [InlineData(false, 0f, -0.5f, 0f, -1f)]
    [InlineData(true, 0.25f, 0.2f, 0.78086877f, 0.62469506f)]
    public void The_aim_is_the_normalised_push_outside_the_dead_zone(bool basketball, float h, float w, float x, float z)
    {
        using var rig = new Rig(basketball);
        rig.Stick.SetInputVector(new Vector2(h, w));

        rig.Step(withBall: false);

        var aim = rig.Aimer.GetCurrentAim();
        var expected = rig.Seen(new Vector3(x, 0f, z));
        Assert.InRange(Vector3.Distance(expected, aim), 0f, 0.0001f);
        Assert.Equal(x != 0f || z != 0f, rig.Aimer.startedAiming);
    }

    /// <summary>With the ball and a lob power, standing still aims a lob; walking aims the straight path again.</summary>
    [Theory]
    [InlineData(3f, false, true, false)]
    [InlineData(3f, true, false, true)]
    [InlineData(0f, false, false, true)]
    public void Standing_with_a_lob_power_shows_the_lob_path(float lobPower, bool walking, bool lob, bool straight)
    {
        using var rig = new Rig(basketball: false);
        rig.Aimer.passLobPower = lobPower;
        rig.Controls.MoveJoystick!.SetInputVector(walking ? new Vector2(0f, 1f) : Vector2.Zero);
        rig.Stick.SetInputVector(new Vector2(1f, 0f));
        rig.Stick.ShowPressed();

        rig.Step(withBall: true);

        Assert.Equal(lob, rig.Aimer.IsLobShot());
        Assert.Equal((lob, straight), (rig.Aimer.shootVisualLob!.Owner.ActiveSelf, rig.Aimer.shootVisual!.Owner.ActiveSelf));
        Assert.False(rig.Aimer.dashVisual!.Owner.ActiveSelf);
    }
}
