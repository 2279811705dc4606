/*
 * Runs the tutorial's lesson outside a real match. The nested Coach builds the controls, the
 * aimer, the tutorial and two figures, then switches the tutorial on. A test reports catches,
 * kicks, tackles and releases through the Event_ methods, moves the figures by setting positions,
 * and steps the driver so that delayed steps can run. Results are read from which controls and
 * arrows are active, from the analytics names in Steps and from the sound counts in Played. Unless
 * told otherwise the Coach marks the lesson as started, so events count at once without the
 * opening wait.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.App.UI;

/// <summary>
/// The coach on its own, as the match scene builds it (overlay, thumbs, arrows, aim guide) but fed its events by
/// the test, on the manual clock: the start, the releases it lets through or refuses, the arrows, the catches, the
/// kicks that end the lesson, and the texts by language.
/// </summary>
public sealed class TutorialTests
{
    [Fact]
    public void The_start_waits_7_5_s_shows_how_to_hold_for_3_5_s_then_step_1_with_its_event_the_move_control_and_arrow_0()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        Assert.Same(t, Tutorial.Instance);
        Assert.False(coach.TopBar.ActiveSelf);
        Assert.False(t.moveJoystick!.SceneObject.ActiveSelf);
        Assert.False(t.shootJoystick!.SceneObject.ActiveSelf);

        // The steps close in on each limit from both sides: 7.4 s is too early and 7.6 s is past
        // the 7.5 s wait; 10.8 s is still within the holding hint, and 11.0 s is where 7.5 and 3.5
        // s end. Other tests step 11.2 s to be past this start.
        coach.Driver.StepSeconds(7.4);
        Assert.False(t.howToHoldDevice!.ActiveSelf);
        Assert.Empty(coach.Steps);
        coach.Driver.StepSeconds(0.2);
        Assert.True(t.howToHoldDevice.ActiveSelf);
        coach.Driver.StepSeconds(3.2);
        Assert.False(t.tutorialMessage!.SceneObject.ActiveSelf);
        coach.Driver.StepSeconds(0.2);

        Assert.False(t.howToHoldDevice.ActiveSelf);
        Assert.Equal(["TUTORIAL_msg_Step1"], coach.Steps);
        Assert.True(t.tutorialMessage.SceneObject.ActiveSelf);
        Assert.Equal(t.msg_Step1, t.tutorialMessage.message!.Text);
        Assert.Equal((true, true, false, false), (t.tutorialMoveArrow0!.ActiveSelf, t.moveJoystick.SceneObject.ActiveSelf, t.tutorialMoveArrow1!.ActiveSelf, t.shootJoystick.SceneObject.ActiveSelf));
        Assert.True(t.moveJoystick.thumbAnimation!.SceneObject.ActiveSelf);
        Assert.Contains("StartedTutorial", coach.Announcer.Heard);
    }

    /// <summary>
    /// Before the first catch a tap is allowed, as a slide, and a drag is refused. After one catch
    /// the release must be a drag with the teammate within about 1.4 units, which 1.39 and 1.41
    /// bracket. After the second catch a drag may go anywhere, but a tap is still refused until
    /// arrow 2 has been reached. Free play accepts everything, even what the catch count alone
    /// would refuse.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, float?, bool, string?> Releases => new()
    {
        // catches, arrow 2 reached, free play, tap, teammate's distance from the nearer guide target, accepted, hint event
        { 0, false, false, true, null, true, null },
        { 0, false, false, false, null, false, "TUTORIAL_msg_MustTapToSlide" },
        { 1, false, false, true, null, false, "TUTORIAL_msg_MustDragToPass" },
        { 1, false, false, false, 1.39f, true, "TUTORIAL_msg_Step4a" },
        { 1, false, false, false, 1.41f, false, "TUTORIAL_msg_MustAimAtTeammate" },
        { 2, false, false, false, 1.41f, true, null },
        { 2, false, false, true, null, false, "TUTORIAL_msg_MustDragToPass" },
        { 2, true, false, true, null, true, null },
        { 0, false, true, false, null, true, null },
        { 1, false, true, true, null, true, null },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_of_the_shoot_control_goes_ahead_or_is_refused_with_its_hint_event_and_beep(int catches, bool arrow2, bool freePlay, bool tap, float? mateOff, bool accepted, string? hint)
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        // Catches go through the event and not straight into the counter, so the tutorial is in
        // the state that real catches would leave.
        for (int i = 0; i < catches; i++) t.Event_PlayerGotBall(isLocal: true, isTeammate: false);
        t.tutorialMoveArrow2HasBeenHit = arrow2;
        t.userReachedFreePlayMode = freePlay;
        if (mateOff is { } off) coach.AimAtDistance(off);
        // Both baselines are taken after the set-up, so the comparisons below cover what the
        // release itself adds.
        int before = coach.Steps.Count;
        int beeps = coach.Played("pinball_beep");

        // A zero vector is a tap and any other direction is a drag.
        bool answer = t.Event_UserReleasedShotControl(tap ? Vector3.Zero : new Vector3(0f, 0f, 1f));

        Assert.Equal(accepted, answer);
        // Steps 3 and 7 are the messages for the player's own catches made in the set-up, not
        // answers to the release, so they are left out whenever they arrive.
        Assert.Equal(hint is null ? [] : new[] { hint }, coach.Steps.Skip(before).Where(e => !e.StartsWith("TUTORIAL_msg_Step3", StringComparison.Ordinal) && !e.StartsWith("TUTORIAL_msg_Step7", StringComparison.Ordinal)));
        bool refused = !accepted;
        Assert.Equal(beeps + (refused ? 1 : 0), coach.Played("pinball_beep"));
        coach.Driver.StepFrame();
        var floating = coach.Driver.Engine.FindAllWithTag(Quillon.Game.App.UI.Components.HoverMessage.Tag);
        Assert.Equal(refused ? 1 : 0, floating.Count);
        if (refused) Assert.Contains(floating[0].GetComponentInChildren<Label>()!.Text, new[] { t.msg_MustTapToSlide, t.msg_MustDragToPass, t.msg_MustAimAtTeammate });
        if (hint == Tutorial.AimedPassEvent) Assert.True(t.shotToTeamate);
    }

    /// <summary>
    /// The limit itself is a miss: 1.24 hits and 1.25 does not.
    /// </summary>
    [Theory]
    [InlineData(1.24f, true)]
    [InlineData(1.25f, false)]
    [InlineData(3f, false)]
    public void An_arrow_is_hit_under_1_25_units_only(float distance, bool hit)
    {
        using var coach = new Coach();
        var arrow = coach.Tutorial.tutorialMoveArrow0!;
        arrow.SetActive(true);
        // The offset (0.6, 0, 0.8) has length 1, since 0.36 + 0.64 = 1, so multiplying it by the
        // distance puts the figure exactly that far from the arrow.
        coach.Me.Transform.Position = arrow.Transform.Position + new Vector3(0.6f, 0f, 0.8f) * distance;

        Assert.Equal(hit, coach.Tutorial.DidHit(arrow));
        arrow.SetActive(false);
        // A hidden arrow cannot be hit however near the figure stands, so an arrow that is not yet
        // shown or already taken gives no step.
        Assert.False(coach.Tutorial.DidHit(arrow));
    }

    [Fact]
    public void Walking_onto_each_arrow_gives_its_step_arrow_1_steers_up_right_for_half_a_second_and_arrow_2_frees_the_releases()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        coach.Driver.StepSeconds(11.2);

        coach.Me.Transform.Position = t.tutorialMoveArrow0!.Transform.Position;
        coach.Driver.StepFrames(2);
        Assert.False(t.tutorialMoveArrow0.ActiveSelf);
        Assert.Equal("TUTORIAL_msg_Step1a", coach.Steps[^1]);
        Assert.Equal(1, coach.Played("coin_glow"));
        Assert.False(t.shootJoystick!.SceneObject.ActiveSelf);
        // The shoot control follows half a second after the arrow; it was checked as still hidden
        // just above.
        coach.Driver.StepSeconds(0.55);
        Assert.True(t.shootJoystick.SceneObject.ActiveSelf);
        Assert.True(t.shootJoystick.thumbAnimation!.GetBool(Tutorial.TapThumbFlag));
        Assert.Equal(t.msg_Step1a, t.tutorialMessage!.message!.Text);

        // The player's first catch brings up arrow 1 after about a second, so the walk can go on
        // only once the ball has been reported.
        t.Event_PlayerGotBall(isLocal: true, isTeammate: false);
        coach.Driver.StepSeconds(1.1);
        Assert.True(t.tutorialMoveArrow1!.ActiveSelf);
        coach.Me.Transform.Position = t.tutorialMoveArrow1.Transform.Position;
        coach.Driver.StepFrames(2);
        Assert.Equal("TUTORIAL_msg_Step4", coach.Steps[^1]);
        // The tutorial steers the figure itself here by writing to the control's input. The flag
        // marks that time, and after 0.55 s it is cleared and the move control is hidden.
        Assert.Equal(new Vector2(0.92f, 0.41f), t.moveJoystick!.inputVector);
        Assert.True(t.moveJoystick.moveToUpperRightForTutorial);
        coach.Driver.StepSeconds(0.55);
        Assert.False(t.moveJoystick.moveToUpperRightForTutorial);
        Assert.False(t.moveJoystick.SceneObject.ActiveSelf);
        Assert.False(t.shootJoystick.thumbAnimation.GetBool(Tutorial.TapThumbFlag));

        t.tutorialMoveArrow2!.SetActive(true);
        coach.Me.Transform.Position = t.tutorialMoveArrow2.Transform.Position;
        // The control is switched off by hand so that its return can be seen: it is still off
        // after 5.4 s and back 0.2 s later.
        t.shootJoystick.SceneObject.SetActive(false);
        coach.Driver.StepFrames(2);
        Assert.True(t.tutorialMoveArrow2HasBeenHit);
        // With one catch a tap would normally be refused in favour of a drag. Reaching arrow 2
        // lifts that rule.
        Assert.True(t.Event_UserReleasedShotControl(Vector3.Zero));
        coach.Driver.StepSeconds(5.4);
        Assert.False(t.shootJoystick.SceneObject.ActiveSelf);
        coach.Driver.StepSeconds(0.2);
        Assert.True(t.shootJoystick.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, new[] { "TUTORIAL_msg_Step5", "TUTORIAL_msg_Step6" })]
    [InlineData(true, new[] { "TUTORIAL_msg_Step6" })]
    public void A_teammate_s_catch_praises_the_pass_outside_free_play_and_in_free_play_shows_only_step_6_and_arrow_2(bool freePlay, string[] steps)
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        // A teammate's catch counts as a pass only after the player has had the ball, so the case
        // outside free play needs this catch first.
        if (!freePlay) t.Event_PlayerGotBall(isLocal: true, isTeammate: false);
        t.userReachedFreePlayMode = freePlay;
        // Both controls are switched on so that hiding them can be told from their never having
        // been shown.
        t.moveJoystick!.SceneObject.SetActive(true);
        t.shootJoystick!.SceneObject.SetActive(true);

        t.Event_PlayerGotBall(isLocal: false, isTeammate: true);
        coach.Driver.StepSeconds(0.1);
        Assert.Equal(freePlay, t.moveJoystick.SceneObject.ActiveSelf);
        Assert.Equal(freePlay, t.shootJoystick.SceneObject.ActiveSelf);
        coach.Driver.StepSeconds(4);

        Assert.Equal(steps, coach.Steps.Where(s => s is "TUTORIAL_msg_Step5" or "TUTORIAL_msg_Step6"));
        Assert.Equal(t.msg_Step6, t.tutorialMessage!.message!.Text);
        Assert.True(t.tutorialMoveArrow2!.ActiveSelf);
        Assert.True(t.moveJoystick.SceneObject.ActiveSelf);
        // Step 6 gives back the move control but not the shoot control, which the praise had
        // hidden. In free play neither was hidden.
        Assert.Equal(freePlay, t.shootJoystick.SceneObject.ActiveSelf);
        Assert.Equal(freePlay ? 0 : 1, coach.Played("coin_glow"));
    }

    [Fact]
    public void Each_step_shows_once_however_often_the_teammate_touches_the_ball_or_figures_tackle()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        t.Event_PlayerGotBall(isLocal: true, isTeammate: false);
        coach.Driver.StepSeconds(1.2);
        // The ten touches are 0.4 s apart, closer together than the lesson's own pauses. If each
        // touch restarted the sequence, step 6 would be put off and steps would repeat.
        for (int touch = 0; touch < 10; touch++)
        {
            t.Event_PlayerGotBall(isLocal: false, isTeammate: true);
            t.Event_PlayerTackled();
            coach.Driver.StepSeconds(0.4);
        }

        coach.Driver.StepSeconds(4);

        // Step 1b comes before step 5 although the catch is reported before the tackle, so the
        // praise waits a moment while the tackle's message is sent at once.
        Assert.Equal(["TUTORIAL_msg_Step3", "TUTORIAL_msg_Step1b", "TUTORIAL_msg_Step5", "TUTORIAL_msg_Step6"], coach.Steps);
        Assert.True(t.tutorialMoveArrow2!.ActiveSelf);
        Assert.True(t.moveJoystick!.SceneObject.ActiveSelf);
        Assert.Equal(1, coach.Played("coin_glow"));
    }

    [Fact]
    public void A_refusal_held_on_the_space_key_says_its_hint_and_beeps_once()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        t.Event_PlayerGotBall(isLocal: true, isTeammate: false);

        // Each frame asks again, as a held key does. The answer must be a refusal every time,
        // while the hint and the beep are given on the first one only.
        for (int frame = 0; frame < 20; frame++)
        {
            Assert.False(t.Event_UserReleasedShotControl(Vector3.Zero));
            coach.Driver.StepFrame();
        }

        Assert.Equal(1, coach.Played("pinball_beep"));
        Assert.Single(coach.Steps, s => s == "TUTORIAL_msg_MustDragToPass");
    }

    [Theory]
    // Whether the lesson shows the move control; the keys drive the figure either way.
    [InlineData(true)]
    [InlineData(false)]
    public void The_keys_move_the_figure_while_the_lesson_hides_the_move_control(bool shown)
    {
        using var coach = new Coach();
        var stick = coach.Tutorial.moveJoystick!;
        stick.SceneObject.SetActive(shown);
        // The direction is read from the game's input and not from the control, so the result does
        // not rest on the control being visible.
        var input = new GameInput();
        var w = Quillon.Engine.Input.KeyNames.Parse("w");

        coach.Driver.HoldKey(w);
        coach.Driver.StepFrames(2);
        var held = input.GetLocalUsersInput().Direction;
        coach.Driver.ReleaseKey(w);
        coach.Driver.StepFrames(2);
        var after = input.GetLocalUsersInput().Direction;

        Assert.True(held.Magnitude > Quillon.Lockstep.Numerics.FP.Zero, "W held gave no move");
        // Releasing the key must bring the direction back to exactly zero, or the figure would
        // keep walking.
        Assert.Equal(Quillon.Lockstep.Numerics.FPVector2.Zero, after);
    }

    [Fact]
    public void What_the_bots_do_before_the_first_step_and_a_teammate_s_catch_before_the_player_had_the_ball_count_for_nothing()
    {
        using var coach = new Coach(started: false);
        var t = coach.Tutorial;
        // Four kicks would be enough for free play if they counted, and the catch and the tackle
        // would each send a step. With the lesson not yet started, none of them leaves a trace.
        for (int kick = 0; kick < 4; kick++) t.Event_PlayerKickedBall();
        t.Event_PlayerGotBall(isLocal: true, isTeammate: false);
        t.Event_PlayerTackled();
        coach.Driver.StepSeconds(11.2);
        Assert.Equal((0, 0, false), (t.numTimesPlayerKickedBall, t.numTimesLocalPlayerGotBall, t.userReachedFreePlayMode));
        Assert.Equal(["TUTORIAL_msg_Step1"], coach.Steps);

        t.Event_PlayerGotBall(isLocal: false, isTeammate: true);
        coach.Driver.StepSeconds(4);
        Assert.Equal(["TUTORIAL_msg_Step1"], coach.Steps);
        Assert.False(t.tutorialMoveArrow2!.ActiveSelf);
        // The same event does count once step 1 has shown, which proves that the earlier kicks
        // were ignored because of their timing.
        t.Event_PlayerKickedBall();
        Assert.Equal(1, t.numTimesPlayerKickedBall);
    }

    [Fact]
    public void The_fourth_kick_by_any_figure_gives_free_play_after_which_tackles_kicks_and_opponents_catches_change_nothing()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        for (int kick = 1; kick <= 3; kick++)
        {
            // The aiming flag is set again before each of the three kicks because a kick clears
            // it.
            t.aimingAtTeammate = true;
            t.Event_PlayerKickedBall();
            Assert.False(t.aimingAtTeammate);
            Assert.False(t.userReachedFreePlayMode);
        }

        t.Event_PlayerKickedBall();
        Assert.True(t.userReachedFreePlayMode);
        Assert.True(t.moveJoystick!.SceneObject.ActiveSelf);
        Assert.Equal(4, t.numTimesPlayerKickedBall);

        // The shoot control is switched on so that a tackle hiding it, as happens before free
        // play, would be noticed.
        t.shootJoystick!.SceneObject.SetActive(true);
        t.Event_PlayerTackled();
        t.Event_PlayerKickedBall();
        t.Event_PlayerGotBall(isLocal: false, isTeammate: false);
        coach.Driver.StepSeconds(1);
        // Kicks are no longer counted once free play has begun, so the counter stays at the value
        // that started it.
        Assert.Equal(4, t.numTimesPlayerKickedBall);
        Assert.True(t.shootJoystick.SceneObject.ActiveSelf);
        Assert.Empty(coach.Steps);
        // A drag without any catch is refused during the lesson, so this acceptance comes from
        // free play.
        Assert.True(t.Event_UserReleasedShotControl(new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void A_tackle_before_free_play_cheers_hides_the_shoot_control_and_points_the_thumb_at_the_move_control()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        t.shootJoystick!.SceneObject.SetActive(true);

        t.Event_PlayerTackled();
        coach.Driver.StepFrame();

        Assert.Equal(["TUTORIAL_msg_Step1b"], coach.Steps);
        Assert.False(t.shootJoystick.SceneObject.ActiveSelf);
        Assert.True(t.moveJoystick!.thumbAnimation!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_aim_guide_shows_while_it_would_reach_the_teammate_during_the_first_possession_only()
    {
        using var coach = new Coach();
        var t = coach.Tutorial;
        var other = SceneObject.Create("OtherGuide", null, coach.Driver.Engine);
        t.Event_PlayerGotBall(isLocal: true, isTeammate: false);
        coach.AimAtDistance(0.5f);
        // Reporting a guide that is not the aimer's tutorial guide must not replace the one
        // already held.
        t.Event_PlayerShowedShootVisual(other);
        Assert.Same(coach.Guide, t.shootVisual_TutorialGuide);
        Assert.True(t.AimingAtTeammate);
        Assert.True(coach.Guide.ActiveSelf);

        // The guide is checked again while the game runs, so moving the teammate aside hides it
        // without a new report, and moving the teammate back into line shows it again.
        coach.Mate.Transform.Position = new Vector3(3f, 0f, 3.5f);
        coach.Driver.StepFrames(2);
        Assert.False(t.AimingAtTeammate);
        Assert.False(coach.Guide.ActiveSelf);

        coach.Mate.Transform.Position = new Vector3(0f, 0f, 7.3f);
        coach.Driver.StepFrames(2);
        Assert.True(coach.Guide.ActiveSelf);
        // Two kicks stay below the four that give free play, and the teammate has not moved, so
        // the guide goes because the first possession is over.
        t.Event_PlayerKickedBall();
        t.Event_PlayerKickedBall();
        coach.Driver.StepFrames(2);
        Assert.False(coach.Guide.ActiveSelf);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Spanish")]
    public void The_texts_are_the_english_ones_in_english_and_the_translated_terms_elsewhere(string language)
    {
        using var coach = new Coach(language);
        var t = coach.Tutorial;
        var localization = coach.Driver.Engine.Localization;
        if (language == "English")
        {
            Assert.StartsWith("Hey I’m Pell! Press <color=#4CA9E5>W A S D</color>", t.msg_Step1, StringComparison.Ordinal);
            // The transparent letter stands in for the space between the two words.
            Assert.Equal("You move slower when you have the<color=#00000000>i</color>ball.", t.msg_Step3);
            Assert.Equal("Aim towards <color=#4CA9E5>Bot 1</color> he is your teammate!", t.msg_MustAimAtTeammate);
            return;
        }

        Assert.Equal("Pulsa W A S D o las flechas para moverte.", t.msg_Step1);
        Assert.DoesNotContain("Pell", t.msg_Step1, StringComparison.Ordinal);
        Assert.Equal(localization.Translate("Your teammate passed you the ball!"), t.msg_Step7);
        // The translated sentence has no place for the name, so the coloured name is added after
        // it with a colon. The sentence keeps its own full stop, which gives ".:".
        Assert.Equal("Apunta hacia tu compañero.: <color=#4CA9E5>Bot 1</color>", t.msg_MustAimAtTeammate);
        Assert.Equal(localization.Translate("Your teammates will be controlled by other online players."), t.msg_Step6);
    }

    /// <summary>A tutorial built as the match builds it, on the match's controls and aimer, with two bare figure views.</summary>
    private sealed class Coach : IDisposable
    {
        /// <summary>
        /// The driver owns the engine that everything here is built in; Dispose passes on to it, so
        /// each test holds its Coach in a using declaration.
        /// </summary>
        private readonly MatchDriver _match = new(basketball: false);
        private readonly int _eventsBefore;

        /// <summary>
        /// The language is set before the build so that the texts come out in it. The tutorial's
        /// root is switched on only after both figures have been assigned. The number of analytics
        /// events is noted just before that, so Steps includes whatever the tutorial sends from its
        /// first moment and nothing from the set-up.
        /// </summary>
        public Coach(string language = "English", bool started = true)
        {
            var engine = Driver.Engine;
            engine.Localization.CurrentLanguage = language;
            _ = Sounds.Instance.GS;
            Announcer = new SceneObject("GameAnnouncerManager", engine).AddComponent<GameAnnouncerManager>();
            var canvas = SceneObject.CreateWidget("Canvas", null, engine);
            canvas.AddComponent<Canvas>();
            var controls = InputControlsBuilder.Build(canvas, MatchPlay.Look);
            var aimer = InputControlsBuilder.BuildAimer(engine, MatchPlay.Look);
            TopBar = SceneObject.CreateWidget("TopBar", canvas, engine);
            var gui = SceneObject.CreateWidget("GameGUI", canvas, engine);
            var root = TutorialBuilder.Build(gui, controls, aimer, TopBar);
            Tutorial = root.GetComponent<Tutorial>()!;
            Guide = aimer.shootVisual_TutorialGuide!;
            Me = new SceneObject("Me", engine).AddComponent<Player>();
            Mate = new SceneObject("Mate", engine).AddComponent<Player>();
            // The figures start well apart at z -20 and -30; tests place them on arrows or in the
            // line of aim when they need them there.
            Me.Transform.Position = new Vector3(0f, 0f, -20f);
            Mate.Transform.Position = new Vector3(0f, 0f, -30f);
            Tutorial.localPlayer = Me;
            Tutorial.teammatePlayer = Mate;
            Driver.StepFrame();
            _eventsBefore = AnalyticsManager.Instance.Events.Count;
            root.SetActive(true);
            Driver.StepFrame();
            // With false, reported kicks, catches and tackles are ignored until the opening wait
            // has led to step 1.
            Tutorial.lessonStarted = started;
        }

        public Quillon.Engine.Testing.EngineDriver Driver => _match.Driver;

        public Tutorial Tutorial { get; }

        public SceneObject TopBar { get; }

        public SceneObject Guide { get; }

        public Player Me { get; }

        public Player Mate { get; }

        public GameAnnouncerManager Announcer { get; }

        /// <summary>The tutorial's analytics events since it was switched on.</summary>
        public List<string> Steps => AnalyticsManager.Instance.Events.Skip(_eventsBefore).Select(e => e.Name).Where(n => n.StartsWith(Tutorial.EventPrefix, StringComparison.Ordinal)).ToList();

        /// <summary>
        /// Counts from the start of the driver, not from a given event, so a test that needs just
        /// the new sounds must take a count beforehand.
        /// </summary>
        public int Played(string clip) => Driver.SoundsPlayed.Count(s => s.Clip == clip);

        /// <summary>The aimer at the origin looking along +z, its guide reported, the teammate off the first target by the distance given.</summary>
        public void AimAtDistance(float distance)
        {
            // The guide hangs under the aimer, so moving and turning the parent moves the guide's
            // targets as well. This must come before the target's position is read below.
            var aimer = Guide.Transform.Parent!;
            aimer.Position = Vector3.Zero;
            aimer.Rotation = System.Numerics.Quaternion.Identity;
            Tutorial.Event_PlayerShowedShootVisual(Guide);
            Mate.Transform.Position = Tutorial.shootVisual_TutorialGuideTarget1!.Position + new Vector3(distance, 0f, 0f);
            // The frames let the tutorial work out afresh whether the aim reaches the teammate;
            // without them a release would be judged on the earlier positions.
            Driver.StepFrames(2);
        }

        public void Dispose() => _match.Dispose();
    }
}
