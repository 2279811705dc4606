/*
 * Checks how a tick's input is put together from the joysticks, the shoot and special buttons, the
 * skip request and the quick-chat panel. A test builds the nested Rig, sets the controls by hand
 * and calls Poll, which runs one PollInput and reads the buffer back as an Input. Polling uses up
 * pending shots, specials and requests, so the number and order of polls matter. Commands don't
 * appear in that Input: CommandsSent runs session ticks and reads them from the recording.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Engine.Objects;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match.Commands;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>
/// The local input of each tick: the scene's controls, set by hand, read by the polls of a frozen match whose
/// local player is seat 0; the commands a poll sends are seen in the session's recording once ticks carry them.
/// </summary>
public sealed class GameInputTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// One buffer, exactly the size of Input, serves all polls of a rig. Poll reads a copy out
        /// of it, so results gathered earlier survive the next Reset.
        /// </summary>
        private readonly InputPoll _poll = new(Unsafe.SizeOf<Input>());

        public Rig(bool basketball = true)
        {
            Match = new ViewHarness(basketball);
            // Two frames: the overlays made in the first start (and put their bars away) in the second.
            Match.Step(2);
            Input = Match.Game.Input!;
            Input.SetContext(Match.Context);
            Controls = InputControls.Instance!;
        }

        public ViewHarness Match { get; }

        public GameInput Input { get; }

        public InputControls Controls { get; }

        public FloatingJoystick Move => Controls.MoveJoystick!;

        public ShootButton Shoot => Controls.ShootButton!;

        public SpecialButton Special => Controls.SpecialButton!;

        public Input Poll(int player = 0)
        {
            _poll.Reset(player, 1);
            Input.PollInput(_poll);
            // Checked on the way through, so empty polls and other players' polls are held to the
            // same flag as the local one.
            Assert.Equal(InputFlags.Repeatable, _poll.Flags);
            return MemoryMarshal.Read<Input>(_poll.Data);
        }

        /// <summary>The commands the polls queued, once enough ticks have carried them (one a tick).</summary>
        public List<DeterministicCommandSeen> CommandsSent()
        {
            // More ticks than any test here has commands to send: with one carried per tick, an
            // unwanted second command would still reach the recording and show up in the list.
            Match.Session.RunTicks(4);
            return Match.Session.RecordedInputs!.Commands.Values.Select(c => new DeterministicCommandSeen(c.GetType().Name, (c as ChatMessageCommand)?.ChatMessage)).ToList();
        }

        /// <summary>Opens the bar over the local figure at a distance and stops its arrow where the shot's offset is the one given.</summary>
        public void ActivateSpecial(float arrowFromTarget, float distance)
        {
            Special.Tick(Match.ViewOf(0), true, hasBall: true);
            var overlay = PlayerOverlay.localPlayer!;
            // At full size the stop's place is exact: these offsets are halves of a hundredth, which any rounding tips.
            overlay.Transform.LocalScale = Vector3.One;
            overlay.ShootingBarShow(distance);
            var bar = overlay.shootingBar!;
            bar.arrow!.AnchoredPosition = new Vector2(bar.target!.AnchoredPosition.X + arrowFromTarget, 0f);
            // The arrow is placed after the bar opens and no frame runs before this call, so the
            // shot is taken at exactly the chosen offset.
            Special.Execute(false);
        }

        /// <summary>Engine time in frames short enough to count whole.</summary>
        public void Advance(double seconds)
        {
            // 0.6 s runs as frames of 0.25, 0.25 and 0.1; zero or a negative time runs none.
            for (; seconds > 0; seconds -= 0.25) Match.Match.Driver.StepFrame(Math.Min(seconds, 0.25));
        }

        public void Dispose() => Match.Dispose();
    }

    public readonly record struct DeterministicCommandSeen(string Kind, int? ChatMessage);

    /// <summary>
    /// Goes through the game's own conversion and encoding, so expected directions can be compared
    /// as exact bytes. The vector must not be zero, since normalizing that gives no number.
    /// </summary>
    private static byte Code(float x, float y) => Simulation.Schema.Input.Encode(GameInput.ToFixed(Vector2.Normalize(new Vector2(x, y))));

    /// <summary>At distance 8 the divisor is 10 and the good zone keeps 0.35 of its width: these stops give ±0.125 and 0.375.</summary>
    [Theory]
    [InlineData(3.75f, 12)]
    [InlineData(11.25f, 38)]
    [InlineData(-3.75f, -12)]
    public void An_activated_special_sends_its_offset_in_hundredths_rounded_to_even_on_five_polls(float arrowFromTarget, int offset)
    {
        using var rig = new Rig();
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = true };
        rig.ActivateSpecial(arrowFromTarget, 8f);

        // The sixth poll is there to show the end: the special and its offset are sent five times
        // and then both fall back to nothing. The halves go to the even neighbour, so 12.5 becomes
        // 12 and 37.5 becomes 38.
        var polls = Enumerable.Range(0, 6).Select(_ => rig.Poll()).ToList();

        Assert.All(polls.Take(5), p => Assert.Equal((true, false, (sbyte)offset), (p.Special, p.Dash, p.SpecialOffset)));
        Assert.Equal((false, (sbyte)0), (polls[5].Special, polls[5].SpecialOffset));
    }

    /// <summary>
    /// A half goes to the even neighbour: 0.035 is 3.5 hundredths and becomes 4, -0.025 is -2.5 and
    /// becomes -2. Larger values stop at 120 either way, which keeps a real offset apart from the
    /// -128 that polls carry during aiming.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.035f, 4)]
    [InlineData(-0.025f, -2)]
    [InlineData(1.2f, 120)]
    [InlineData(3f, 120)]
    [InlineData(-7f, -120)]
    [InlineData(float.NaN, 0)]
    public void The_offset_byte_is_hundredths_to_even_within_120_and_not_a_number_is_none(float offset, int expected) =>
        Assert.Equal((sbyte)expected, GameInput.OffsetByte(offset));

    /// <summary>
    /// Twelve polls outlast the five of an activated special, which shows that the aiming mark
    /// lasts as long as the bar is open and isn't counted down.
    /// </summary>
    [Fact]
    public void While_the_special_is_aimed_every_poll_carries_minus_128_without_the_special()
    {
        using var rig = new Rig();
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = true };
        rig.Special.ShowShootingBar();

        var polls = Enumerable.Range(0, 12).Select(_ => rig.Poll()).ToList();

        Assert.All(polls, p => Assert.Equal(((sbyte)-128, false), (p.SpecialOffset, p.Special)));
    }

    /// <summary>
    /// The shot's x and z become the direction's x and y, so (0.6, 0, 0.8) is expected as the code
    /// of (0.6, 0.8). The stick is held to the right throughout; the tenth poll must return to it,
    /// and by then the shot is no longer pending.
    /// </summary>
    [Fact]
    public void A_released_shot_replaces_the_sticks_direction_with_a_dash_on_nine_polls_then_the_stick_steers_again()
    {
        using var rig = new Rig();
        rig.Move.SetInputVector(new Vector2(1f, 0f));
        rig.Shoot.Shoot(new Vector3(0.6f, 0f, 0.8f));

        var polls = Enumerable.Range(0, 10).Select(_ => rig.Poll()).ToList();

        Assert.All(polls.Take(9), p => Assert.Equal((true, Code(0.6f, 0.8f)), (p.Dash, p.EncodedDirection)));
        Assert.Equal((false, Code(1f, 0f)), (polls[9].Dash, polls[9].EncodedDirection));
        Assert.False(rig.Shoot.GameInput_shootInDirectionAvailable);
    }

    /// <summary>
    /// A tilt of only 0.05 already gives a direction, so it takes a truly centred stick to give
    /// none. The shoot stick stays tilted all along, and the last poll must equal an empty input:
    /// aiming alone adds neither a direction nor a shot.
    /// </summary>
    [Fact]
    public void With_the_movement_stick_centred_the_direction_is_none_while_the_shoot_stick_aims()
    {
        using var rig = new Rig();
        rig.Controls.ShootJoystick!.SetInputVector(new Vector2(0.7f, 0.7f));
        rig.Move.SetInputVector(new Vector2(0f, 0.05f));
        Assert.NotEqual(0, rig.Poll().EncodedDirection);

        rig.Move.SetInputVector(Vector2.Zero);

        Assert.False(rig.Input.CheckJoystickMove());
        Assert.Equal(default, rig.Poll());
    }

    /// <summary>
    /// The movement stick is never touched, so a zero shot leaves the direction byte at 0, and the
    /// rules flag alone decides whether the poll carries the dash or the special.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void A_shot_without_direction_is_a_dash_or_under_basketball_rules_the_special(bool basketballRules, bool dash, bool special)
    {
        using var rig = new Rig();
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = basketballRules };
        rig.Shoot.Shoot(Vector3.Zero);

        var poll = rig.Poll();

        Assert.Equal((dash, special, (byte)0), (poll.Dash, poll.Special, poll.EncodedDirection));
    }

    /// <summary>Aiming stops the figure after max(0.5 − d/15, 0.01) s: half a second at the hoop, a hundredth from 7.35 on.</summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(3f, 0.3f)]
    [InlineData(7.35f, 0.01f)]
    [InlineData(12f, 0.01f)]
    public void Aiming_the_special_stops_the_figure_after_a_time_that_shrinks_with_the_distance(float distance, float limit)
    {
        using var rig = new Rig();
        Player.GameplaySettings = new GameplaySettingsDuel { Quillon = true };
        var figure = Player.LocalPlayerTransform!;
        int team = rig.Match.ViewOf(0).TeamId;
        // The distance is measured to the goal at the local team's index, so both places are
        // filled and only that one is moved, straight along z from the figure.
        rig.Special.goals = Enumerable.Range(0, 2).Select(t => new SceneObject("Goal " + t, rig.Match.Match.Driver.Engine)).ToList();
        rig.Special.goals[team].Transform.Position = figure.Position + new Vector3(0f, 0f, distance);
        rig.Move.SetInputVector(new Vector2(0f, 1f));
        rig.Special.ShowShootingBar();
        Assert.Equal(distance, rig.Special.GetDistanceToGoal(), 3);

        // Polls 4 ms before and 4 ms after the limit. At distance 3 the limit is 0.5 - 0.2 = 0.3
        // s, so the stick must still steer at 0.296 s and be ignored at 0.304 s; at 12 the formula
        // falls below zero and the floor of 0.01 s holds.
        rig.Advance(limit - 0.004);
        Assert.Equal(Code(0f, 1f), rig.Poll().EncodedDirection);
        rig.Advance(0.008);
        Assert.Equal(0, rig.Poll().EncodedDirection);
    }

    [Fact]
    public void Another_players_poll_is_empty_and_leaves_the_local_shot_for_the_local_poll()
    {
        using var rig = new Rig();
        rig.Move.SetInputVector(new Vector2(1f, 0f));
        rig.Shoot.Shoot(new Vector3(1f, 0f, 0f));

        Assert.Equal(default, rig.Poll(player: 1));
        // A count still at zero shows that the foreign poll used up none of the shot's frames, so
        // the local poll after it still gets the dash.
        Assert.Equal(0, rig.Shoot.HoldShootFrames);
        Assert.True(rig.Poll(player: 0).Dash);
    }

    [Fact]
    public void Without_controls_or_without_a_match_every_poll_is_empty()
    {
        using var rig = new Rig();
        rig.Move.SetInputVector(new Vector2(1f, 0f));
        // A filled poll first, so that the empty ones below can only come from what is taken away.
        Assert.NotEqual(default, rig.Poll());

        rig.Input.ClearContext();
        Assert.Equal(default, rig.Poll());
        // The context is put back before the controls go, which leaves their absence as the one
        // cause of the second empty poll. The frame after Destroy is what clears the shared
        // instance.
        rig.Input.SetContext(rig.Match.Context);
        SceneObject.Destroy(rig.Controls.SceneObject);
        rig.Match.Step();

        Assert.Null(InputControls.Instance);
        Assert.Equal(default, rig.Poll());
    }

    /// <summary>
    /// The request is a flag and not a count, so setting it twice is one request. The first poll
    /// sends it and lowers the flag; the second finds nothing to send.
    /// </summary>
    [Fact]
    public void A_skip_asked_for_twice_before_a_poll_sends_one_command()
    {
        using var rig = new Rig();
        rig.Input.SkipReplay = true;
        rig.Input.SkipReplay = true;

        rig.Poll();
        rig.Poll();

        Assert.False(rig.Input.SkipReplay);
        Assert.Equal([new DeterministicCommandSeen(nameof(SkipReplayCommand), null)], rig.CommandsSent());
    }

    /// <summary>Practice and the tutorial have no quick-chat panel, or it took itself away: nothing is sent then.</summary>
    [Theory]
    [InlineData("present", 1)]
    [InlineData("destroyed", 0)]
    [InlineData("absent", 0)]
    public void A_queued_quick_chat_code_leaves_once_and_only_while_its_panel_lives(string panel, int sent)
    {
        using var rig = new Rig();
        var chat = new SceneObject("ChatMessageButtons", rig.Match.Match.Driver.Engine).AddComponent<ChatMessageButtons>();
        chat.SendChatMessage(7);
        // The code is queued on the panel itself, so a panel the controls don't know of keeps it
        // to itself. A destroyed one is still referenced by them, and the poll has to notice that
        // it is gone.
        if (panel != "absent") rig.Controls.chatMessageButtons = chat;
        if (panel == "destroyed")
        {
            SceneObject.Destroy(chat.SceneObject);
            rig.Match.Step();
        }

        rig.Poll();
        rig.Poll();

        Assert.Equal(Enumerable.Repeat(new DeterministicCommandSeen(nameof(ChatMessageCommand), 7), sent), rig.CommandsSent());
    }
}
