/*
 * Drives the movement and shoot sticks through a ControlsRig and checks the reading, the place of
 * the base and the state flags. Each test builds and disposes its own rig, and settings go in
 * through the rig's constructor because the sticks are built from them. Pointer calls and
 * SetInputVector are checked straight after the call, while held keys reach a stick only once the
 * driver steps a frame. Positions are compared with a centre taken before the input, since a drag
 * can carry the base away.
 */
using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>The two sticks as the match scene builds them, on a canvas of their own, driven by pointer calls and keys.</summary>
public sealed class JoystickTests
{
    /// <summary>
    /// Compares by distance, so both axes share one tolerance of 0.001; results that come through
    /// division or a square root, such as 0.70710677, would make exact equality brittle.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(Vector2.Distance(expected, actual), 0f, 0.001f);
    }

    /// <summary>From beyond the middle line (camera z above 0) every reading is turned round.</summary>
    [Theory]
    [InlineData(5f, -1f)]
    [InlineData(-5f, 1f)]
    public void Seen_from_the_other_end_pushing_right_reads_left(float cameraZ, float horizontal)
    {
        using var rig = new ControlsRig();
        var camera = new SceneObject("Main Camera", rig.Match.Driver.Engine) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, cameraZ);
        rig.Move.SetInputVector(new Vector2(1f, 0f));

        // Turning round a zero can give −0, which still equals 0f in this comparison.
        Assert.Equal((horizontal, 0f), (rig.Move.Horizontal, rig.Move.Vertical));
        Assert.Equal(new Vector2(horizontal, 0f), rig.Move.DirectionQuantized);
    }

    /// <summary>A drag to the rim deflects fully and leaves the base; beyond it the base follows the finger only while the stick may move.</summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    public void A_drag_to_the_radius_is_full_and_one_beyond_it_brings_the_base_along_unless_locked(bool locked, float baseShift)
    {
        using var rig = new ControlsRig(settings: s => s.lockedMovementControl = locked);
        var stick = rig.Move;
        var centre = ControlsRig.Centre(stick);
        float radius = ControlsRig.Radius(stick);
        // Pressing exactly on the centre adds no offset, so the drags below are measured from the
        // base's own place.
        stick.HandleOnPointerDown(centre);

        stick.HandleOnDrag(centre + new Vector2(radius, 0f));
        Near(new Vector2(1f, 0f), stick.inputVector);
        Near(centre, ControlsRig.Centre(stick));

        // The finger ends 100 past the rim. Unlocked, the base moves up by just that 100 and the
        // finger is on the rim again; locked, it stays and the push is held to length 1. Both read
        // (0, 1).
        stick.HandleOnDrag(centre + new Vector2(0f, radius + 100f));
        Near(new Vector2(0f, 1f), stick.inputVector);
        Near(centre + new Vector2(0f, baseShift), ControlsRig.Centre(stick));
        // The stored centre has to agree with the drawn base, or the next drag would be measured
        // from the old place.
        Near(centre + new Vector2(0f, baseShift), stick.joystickCenter);
        Assert.True(stick.Pressed);
    }

    [Fact]
    public void With_the_start_place_locked_a_far_press_is_a_full_drag_and_the_base_stays()
    {
        using var rig = new ControlsRig(settings: s => s.lockedMovementControlStartPos = true);
        var stick = rig.Move;
        var centre = ControlsRig.Centre(stick);

        // The offset (300, 400) is 500 long, so its direction is (0.6, 0.8). The press alone
        // deflects the stick; no drag follows.
        stick.HandleOnPointerDown(centre + new Vector2(300f, 400f));

        Assert.True(stick.lockedStartPos);
        Near(new Vector2(0.6f, 0.8f), stick.inputVector);
        Near(centre, ControlsRig.Centre(stick));

        stick.Release();
        Assert.Equal((Vector2.Zero, false), (stick.inputVector, stick.Pressed));
    }

    /// <summary>The base authored 300 right and 290 up of its corner: size scales it and its place, the corner distance its place.</summary>
    [Theory]
    [InlineData(0, 0, 1f, 1f)]
    [InlineData(50, 0, 0.5f, 0.5f)]
    [InlineData(100, 50, 1f, 0.5f)]
    [InlineData(50, 50, 0.5f, 0.25f)]
    [InlineData(150, 0, 1.5f, 1.5f)]
    public void The_size_settings_scale_the_base_and_its_place_and_below_one_they_read_100(int size, int corner, float scale, float place)
    {
        // The two settings multiply for the place: size 50 with corner 50 gives 0.5 × 0.5 = 0.25,
        // so (300, 290) becomes (75, 72.5), while the scale stays 0.5. A 0 in either counts as
        // 100.
        using var rig = new ControlsRig(settings: s => (s.joystickSize, s.joystickDistanceFromCorner) = (size, corner));
        var background = rig.Move.background!;

        Assert.Equal(new Vector3(scale, scale, 1f), background.LocalScale);
        Near(new Vector2(300f, 290f) * place, background.AnchoredPosition);
        Near(new Vector2(300f, 290f) * place, new Vector2(rig.Move.startPosX, rig.Move.startPosY));
    }

    [Fact]
    public void In_button_mode_the_shoot_stick_ignores_drags_and_follows_the_movement_stick()
    {
        using var rig = new ControlsRig();
        var shoot = rig.Shoot;
        shoot.SetToButtonOrJoystick(hasBall: false);
        Assert.Equal((true, true, false), (shoot.IsButton, shoot.lockedStartPos, shoot.moveWithThumb));

        // A press 60 off centre would deflect a stick that takes drags; here the reading must stay
        // zero.
        shoot.HandleOnPointerDown(ControlsRig.Centre(shoot) + new Vector2(60f, 0f));
        Assert.Equal(Vector2.Zero, shoot.inputVector);
        var move = rig.Move;
        move.HandleOnPointerDown(ControlsRig.Centre(move));
        move.HandleOnDrag(ControlsRig.Centre(move) + new Vector2(-30f, 40f));
        // Comparing with the movement stick's own reading keeps the test free of the radius; the
        // next check rules out a match of two zeros.
        Assert.Equal(move.inputVector, shoot.inputVector);
        Assert.NotEqual(Vector2.Zero, shoot.inputVector);

        // The movement stick is still held at this point, so the zero expected below shows that
        // leaving button mode drops the copied reading.
        shoot.SetToButtonOrJoystick(hasBall: true);
        Assert.Equal((false, false, true, Vector2.Zero), (shoot.IsButton, shoot.lockedStartPos, shoot.moveWithThumb, shoot.inputVector));
    }

    /// <summary>However large the window, one key pushes the stick fully along its axis, two keys fully along the diagonal.</summary>
    [Theory]
    [InlineData(1280, 720, "d", 1f, 0f)]
    [InlineData(2560, 1440, "d", 1f, 0f)]
    [InlineData(2560, 1440, "up", 0f, 1f)]
    [InlineData(1280, 720, "a", -1f, 0f)]
    [InlineData(2560, 1440, "s", 0f, -1f)]
    [InlineData(1920, 1080, "w+d", 0.70710677f, 0.70710677f)]
    [InlineData(2560, 1440, "left+down", -0.70710677f, -0.70710677f)]
    [InlineData(1920, 1080, "a+d", 0f, 0f)]
    public void One_key_gives_its_axis_at_any_window_size(int width, int height, string keys, float x, float y)
    {
        using var rig = new ControlsRig(width: width, height: height);
        var stick = rig.Move;
        var centre = ControlsRig.Centre(stick);
        // "w+d" holds two keys at once, giving 1/√2 on each axis; "a+d" are opposites and cancel
        // to zero.
        foreach (var key in keys.Split('+')) rig.Match.Driver.HoldKey(Quillon.Engine.Input.KeyNames.Parse(key));

        rig.Match.Driver.StepFrame();

        Near(new Vector2(x, y), stick.inputVector);
        // A full push by key must not drag the base along, whatever the window size.
        Near(centre, ControlsRig.Centre(stick));
    }

    [Fact]
    public void Letting_go_of_every_key_resets_the_stick_once()
    {
        using var rig = new ControlsRig();
        var stick = rig.Move;
        var w = Quillon.Engine.Input.KeyNames.Parse("w");
        rig.Match.Driver.HoldKey(w);
        rig.Match.Driver.StepFrame();
        Assert.Equal((true, true, true), (stick.Pressed, stick.keyPressed, stick.usingKeyboard));

        rig.Match.Driver.ReleaseKey(w);
        rig.Match.Driver.StepFrame();
        Assert.Equal((Vector2.Zero, false, false, false), (stick.inputVector, stick.Pressed, stick.keyPressed, stick.usingKeyboard));
        Near(new Vector2(stick.startPosX, stick.startPosY), stick.background!.AnchoredPosition);

        // With no key down, a reading set by other means must survive idle frames; a reset
        // repeated each frame would wipe it.
        stick.SetInputVector(new Vector2(0.5f, 0f));
        rig.Match.Driver.StepFrames(3);
        Assert.Equal(new Vector2(0.5f, 0f), stick.inputVector);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_basketball_practice_starts_with_the_shoot_stick_hidden(bool basketball, bool practice, bool shown)
    {
        using var rig = new ControlsRig(basketball, practice: practice);

        // Only basketball and practice together hide the shoot stick; either one alone leaves it
        // shown, and the movement stick stays active in all three rows.
        Assert.Equal(shown, rig.Shoot.SceneObject.ActiveSelf);
        Assert.True(rig.Move.SceneObject.ActiveSelf);
    }
}
