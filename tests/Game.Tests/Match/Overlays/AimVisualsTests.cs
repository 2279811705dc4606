/*
 * Checks the marks around a figure as it aims and moves: side rings, special glow, movement arrow,
 * stick dot and aimer paths. Each test builds its own OverlayMatch, whose constructor plays a bot
 * match until the overlays stand, then writes a setting or field and either calls the component
 * directly or steps the engine so that its update reacts. Settings must be written before that
 * call or step, because the components read them there.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Progression;
using Zozaz;

namespace Quillon.Game.Tests.Match.Overlays;

/// <summary>The marks of the aim and the movement: rings by side, the special's glow, the movement arrow and stick dot, the aimer's paths.</summary>
public sealed class AimVisualsTests
{
    [Theory]
    [InlineData("local", false, "Local")]
    [InlineData("local", true, "Teammate")]
    [InlineData("teammate", false, "Teammate")]
    [InlineData("opponent", false, "Opponent")]
    public void Each_figure_wears_the_ring_of_its_side(string who, bool localLikeTeammate, string ring)
    {
        using var match = new OverlayMatch();
        PlayerSettingsJSON.Instance.makeLocalPlayerLookSameAsTeammate = localLikeTeammate;
        var figure = who switch { "local" => match.Local, "teammate" => match.Teammate, _ => match.Opponent };
        var highlight = figure.Highlight!;
        // The match has already been running under the earlier setting. Clearing the flag makes
        // the Tick below choose the ring again with the value just written.
        highlight.ClearSetupFlag();
        highlight.Tick(figure);

        // Collects the names of the active rings only, so comparing with a one-element list proves
        // both that the right ring is on and that the other two are off.
        var shown = new[] { ("Local", highlight.localHighlight), ("Teammate", highlight.teammateHighlight), ("Opponent", highlight.opponentHighlight) }
            .Where(entry => entry.Item2!.ActiveSelf).Select(entry => entry.Item1);
        Assert.Equal([ring], shown);
    }

    [Fact]
    public void The_specials_glow_outlasts_the_wind_up_by_a_quarter_second_and_switches_only_on_change()
    {
        using var match = new OverlayMatch();
        var highlight = match.Local.Highlight!;
        var special = highlight.specialHighlight!;
        // Counts activations of the glow. The baseline is read after the counter is attached and
        // the glow asked off, so neither step enters the final comparison.
        var switches = special.AddComponent<EnableCounter>();
        highlight.SpecialWindingUp(false);
        int before = switches.Count;

        // Time runs from the last call with true: 0.2 s later a call with false leaves the glow
        // on, and at 0.3 s the same call puts it out, which places the limit of 0.25 s between
        // them. The second true call must not activate again, hence one switch in all.
        highlight.SpecialWindingUp(true);
        highlight.SpecialWindingUp(true);
        Assert.True(special.ActiveSelf);
        match.Step(0.2);
        highlight.SpecialWindingUp(false);
        Assert.True(special.ActiveSelf);
        match.Step(0.1);
        highlight.SpecialWindingUp(false);
        Assert.False(special.ActiveSelf);
        Assert.Equal(before + 1, switches.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_the_local_figure_has_the_movement_arrow_unless_the_old_indicator_is_kept(bool oldIndicator, bool arrow)
    {
        using var match = new OverlayMatch();
        var engine = match.Match.Driver.Engine;
        var arrows = engine.FindObjectsOfType<MoveDirectionArrow>(includeInactive: true);
        Assert.All(arrows, a => Assert.True(a.player!.IsLocal));
        Assert.Single(arrows);

        // The match made its own arrow before this setting was written, so fresh probes are
        // attached by hand and one frame lets them decide. The opponent's probe must go in both
        // rows; the local one stays only while oldMoveIndicator is false.
        PlayerSettingsJSON.Instance.oldMoveIndicator = oldIndicator;
        var made = SceneObject.Create("Probe", match.Local.SceneObject).AddComponent<MoveDirectionArrow>();
        made.player = match.Local;
        made.arrow = SceneObject.Create("Mark", made.SceneObject);
        var other = SceneObject.Create("Probe", match.Opponent.SceneObject).AddComponent<MoveDirectionArrow>();
        other.player = match.Opponent;
        match.Match.Driver.StepFrame();

        Assert.Equal(arrow, made.IsAlive);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void The_arrow_turns_with_the_movement_stick_and_hides_while_it_rests()
    {
        using var match = new OverlayMatch();
        var arrow = match.Match.Driver.Engine.FindObjectOfType<MoveDirectionArrow>(includeInactive: true)!;
        var stick = InputControls.Instance!.MoveJoystick!;
        stick.SetInputVector(Vector2.Zero);
        match.Match.Driver.StepFrame();
        Assert.False(arrow.arrow!.ActiveSelf);

        // With a flipped camera, stick up means world -Z instead of +Z. A dot product near 1 then
        // says that the arrow points that way, whichever side is viewed.
        float flip = FloatingJoystick.CameraIsFlipped(match.Match.Driver.Engine) ? -1f : 1f;
        stick.SetInputVector(new Vector2(0f, 1f));
        match.Match.Driver.StepFrame();
        Assert.True(arrow.arrow.ActiveSelf);
        Assert.InRange(Vector3.Dot(arrow.Transform.Forward, new Vector3(0f, 0f, flip)), 0.999f, 1.001f);
    }

    [Fact]
    public void The_stick_dot_is_lent_once_and_again_after_the_figure_is_read_anew()
    {
        using var match = new OverlayMatch();
        var stick = InputControls.Instance!.MoveJoystick!;
        var indicator = match.Match.Driver.Engine.FindObjectOfType<MovementIndicator>(includeInactive: true)!;
        Assert.True(indicator.setup);
        Assert.Same(indicator.rectTransform, stick.movementIndicatorIcon);
        Assert.Same(stick.background, indicator.Transform.Parent);

        // Taking the icon away by hand shows whether the indicator lends it continually. It stays
        // null for 0.1 s, so lending happens once per setup, and only the cleared companion flags
        // bring it back.
        stick.movementIndicatorIcon = null;
        match.Step(0.1);
        Assert.Null(stick.movementIndicatorIcon);

        match.Local.ClearCompanionSetupFlags();
        match.Step(0.1);
        Assert.Same(indicator.rectTransform, stick.movementIndicatorIcon);
    }

    [Theory]
    [InlineData(0.05f, 0f, 0.59f, 0f, 0.64f, 3.2f, 6.4f)]
    [InlineData(0.05f, 2f, 0.59f, 0f, 0.64f, 4.2f, 6.4f)]
    [InlineData(0.05f, 0f, 0.09f, -0.05f, 0.14f, 0.65f, 1.4f)]
    public void A_path_grows_by_its_champions_length_and_keeps_its_near_end_at_the_figure(float depth, float z, float added, float offset, float newDepth, float newZ, float dotZ)
    {
        using var match = new OverlayMatch();
        var root = new SceneObject("Aim", match.Match.Driver.Engine);
        var path = SceneObject.Create("Path", root).Transform;
        var twin = SceneObject.Create("Twin", root).Transform;
        var dot = SceneObject.Create("Dot", root).Transform;
        path.LocalScale = new Vector3(1f, 1f, depth);
        path.LocalPosition = new Vector3(0f, 0.02f, z);

        // In the first row the depth becomes 0.05 + 0.59 = 0.64, the path's centre 5 * 0.64 = 3.2
        // and the dot 10 * 0.64 = 6.4. The third row adds its offset to the centre alone: 5 * 0.14
        // - 0.05 = 0.65, with the dot at 1.4. A starting z of 2 moves the centre from 3.2 to 4.2
        // and leaves the dot.
        PlayerAimer.SetVisualScale(path, twin, dot, added, offset);

        Assert.Equal(newDepth, path.LocalScale.Z, 4);
        Assert.Equal(newZ, path.LocalPosition.Z, 4);
        Assert.Equal(path.LocalScale, twin.LocalScale);
        Assert.Equal(path.LocalPosition, twin.LocalPosition);
        Assert.Equal(dotZ, dot.LocalPosition.Z, 4);
    }

    private sealed class EnableCounter : Component
    {
        public int Count;

        protected override void OnEnable() => Count++;
    }
}
