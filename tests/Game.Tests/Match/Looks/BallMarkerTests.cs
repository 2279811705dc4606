/*
 * Checks which arrow the HUD marker shows for a ball out of view, its colour, its slide and when
 * it hides, and then how long a launch pad flashes. The marker tests run a ViewHarness match,
 * where Marker swaps the followed ball for a plain object the test can place and OffScreen finds a
 * place outside the view. They then step the match, or call ShowIcon themselves when the time
 * passed must be exact. The launch pad test drives a lone object without a match.
 */
using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Simulation.Schema;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>The ball's marker on the HUD while the ball is out of view, and the launch pad's flash.</summary>
public sealed class BallMarkerTests
{
    private static (BallOffScreenIcon Marker, Transform Ball) Marker(ViewHarness match)
    {
        // Instance is read right after this, so the match must have run a step to set it.
        match.Step();
        var marker = BallOffScreenIcon.Instance!;
        var ball = new SceneObject("FollowedBall", match.Match.Driver.Engine).Transform;
        marker.ObjectToFollow = ball;
        return (marker, ball);
    }

    // A point on the pitch's long axis that the camera shows above the top edge (or below the bottom one).
    private static Vector3 OffScreen(ViewHarness match, bool above)
    {
        var camera = Camera.Main!;
        float height = match.Match.Driver.Engine.ScreenHeight;
        // Walks out from the centre in steps of 0.5, trying both directions, and takes the first
        // point more than 40 pixels past the edge. The depth test drops points behind the camera,
        // whose screen position would mislead. With none inside 400 units the helper throws, so a
        // changed camera does not pass unseen.
        for (float z = 0f; z < 400f; z += 0.5f)
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                var at = new Vector3(0f, 0f, sign * z);
                var sp = camera.WorldToScreenPoint(at);
                if (sp.Z > 0f && (above ? sp.Y > height + 40f : sp.Y < -40f)) return at;
            }
        }

        throw new InvalidOperationException("no point " + (above ? "above" : "below") + " the screen");
    }

    /// <summary>
    /// A missing arrow counts as hidden, and so does an active one under an inactive parent.
    /// </summary>
    private static bool Shown(Image? arrow) => arrow is { SceneObject.ActiveInHierarchy: true };

    [Fact]
    public void The_marker_hides_while_the_ball_is_in_view_and_shows_the_top_arrow_above_and_the_bottom_one_otherwise()
    {
        using var match = new ViewHarness();
        var (marker, ball) = Marker(match);
        ball.Position = match.ViewOf(0).Transform.Position;
        match.Step(3);
        // Visible stays true with both arrows hidden, so it does not tell that an arrow is drawn.
        Assert.True(marker.Visible);
        Assert.False(Shown(marker.topIcon) || Shown(marker.bottomIcon));

        ball.Position = OffScreen(match, above: true);
        match.Step(3);
        Assert.True(Shown(marker.topIcon) && !Shown(marker.bottomIcon));

        ball.Position = OffScreen(match, above: false);
        match.Step(3);
        Assert.True(!Shown(marker.topIcon) && Shown(marker.bottomIcon));
    }

    [Theory]
    [InlineData(BallOffScreenIcon.BallOwner.Local, "local")]
    [InlineData(BallOffScreenIcon.BallOwner.Opponent, "away")]
    [InlineData(BallOffScreenIcon.BallOwner.NoOne, "blank")]
    public void The_arrow_takes_the_colour_of_who_holds_the_ball(BallOffScreenIcon.BallOwner owner, string colour)
    {
        using var match = new ViewHarness();
        var (marker, ball) = Marker(match);
        ball.Position = OffScreen(match, above: true);
        match.Step();

        marker.CurrentBallOwner = owner;
        // Called directly with no time passed, so no step comes between setting the owner and
        // reading the colours. Both arrows take the colour, though the ball is above.
        marker.ShowIcon(0f);

        var expected = colour switch { "local" => marker.localColor, "away" => marker.awayColor, _ => marker.blankColor };
        Assert.Equal(expected, marker.topIcon!.Color);
        Assert.Equal(expected, marker.bottomIcon!.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outside_play_and_while_the_followed_ball_is_hidden_the_marker_hides(bool hideBall)
    {
        using var match = new ViewHarness();
        var (marker, ball) = Marker(match);
        ball.Position = OffScreen(match, above: true);
        match.Step(2);
        Assert.True(Shown(marker.topIcon));

        if (hideBall) ball.Owner.SetActive(false);
        else match.Frame.GetSingleton<GameplayFields>().State = EGameplayState.Warmup;
        match.Step(4);

        // The two causes differ: a hidden ball leaves Visible true and hides just the arrows,
        // while leaving play turns Visible off too.
        Assert.Equal(hideBall, marker.Visible);
        Assert.False(Shown(marker.topIcon) || Shown(marker.bottomIcon));
    }

    [Fact]
    public void Once_shown_the_marker_slides_after_the_ball_at_250_a_second()
    {
        using var match = new ViewHarness();
        var (marker, ball) = Marker(match);
        var above = OffScreen(match, above: true);
        ball.Position = above;
        match.Step(2);
        float from = marker.rectTransform!.AnchoredPosition.X;

        // The jump must be wide enough that the marker cannot arrive in 0.1 seconds: at 250 a
        // second it covers 25, and a nearer goal would stop it short.
        ball.Position = above + new Vector3(40f, 0f, 0f);
        marker.ShowIcon(0.1f);
        float moved = Math.Abs(marker.rectTransform.AnchoredPosition.X - from);

        Assert.Equal(BallOffScreenIcon.SlideSpeed * 0.1f, moved, 2);
    }

    [Fact]
    public void A_launch_pad_flashes_for_a_quarter_second_after_its_last_hit()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: false, TimeProvider.System);
        var pad = new SceneObject("Launch", driver.Engine);
        var launch = pad.AddComponent<BallLaunch>();
        launch.spriteRenderer = pad.AddComponent<PrimitiveRenderer>();
        launch.spriteRenderer.Color = Color.Yellow;
        driver.StepFrame();

        launch.BallHitLaunch();
        driver.StepSeconds(0.2);
        Assert.Equal(Color.White, launch.spriteRenderer.Color);
        // A second hit at 0.2 seconds starts the quarter second anew: at 0.4 the pad is still
        // white and raised, and at 0.5, 0.3 after the last hit, it is yellow at height 0.
        launch.BallHitLaunch();
        driver.StepSeconds(0.2);
        Assert.Equal((Color.White, BallLaunch.HitHeight), (launch.spriteRenderer.Color, pad.Transform.Position.Y));
        driver.StepSeconds(0.1);

        Assert.Equal((Color.Yellow, 0f), (launch.spriteRenderer.Color, pad.Transform.Position.Y));
    }
}
