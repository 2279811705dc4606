/*
 * Checks the drawn ball's pace and floor, and which walls and posts shake at a hit, on bare scene
 * objects in a started run. Driver starts the run, each test hangs components on new objects, and
 * stepping the engine lets them act. Arena sets the scene of the shake tests: one wall at the
 * origin and one post ten units away.
 */
using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>The drawn ball's chase of its target and the walls and posts it shakes.</summary>
public sealed class BallLooksTests
{
    private static EngineDriver Driver()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, TimeProvider.System);
        return driver;
    }

    /// <summary>
    /// The pace is the base speed of 8 times a factor that grows with the distance: 2 units behind
    /// gives 8 * 5 = 40, while 0.1 behind gives plain 8.
    /// </summary>
    [Theory]
    [InlineData(2.0, 5.0)]
    [InlineData(1.0, 2.0)]
    [InlineData(0.5, 1.25)]
    [InlineData(0.2, 1.15)]
    [InlineData(0.1, 1.0)]
    public void The_ball_chases_faster_the_further_behind_it_is(float distance, float times) =>
        Assert.Equal(8f * times, BallVisual.SpeedFor(distance, 8f), 4);

    [Theory]
    // The target, whether the main trail is on, and where the drawn ball is after one frame from the origin.
    [InlineData(0f, -3f, 0f, true, -0.08f)]
    [InlineData(0f, -3f, 0f, false, -3f)]
    [InlineData(0f, 0f, 0.05f, true, 0f)]
    public void The_chase_never_sinks_below_the_floor_and_snaps_with_the_main_trail_off(float x, float y, float z, bool trailOn, float height)
    {
        var driver = Driver();
        var target = new SceneObject("Target", driver.Engine);
        target.Transform.Position = new Vector3(x, y, z);
        var ball = new SceneObject("BallVisual", driver.Engine);
        var visual = ball.AddComponent<BallVisual>();
        visual.BallTail = ball.AddComponent<Trail>();
        visual.BallTail.Enabled = trailOn;
        visual.FollowTransform(target.Transform, 8f);

        // With the trail on, a target 3 below draws the ball down just to -0.08; with it off, the
        // ball lands on the target and that floor does not apply.
        driver.StepFrame();

        Assert.Equal(height, ball.Transform.Position.Y, 3);
        if (!trailOn) Assert.Equal(target.Transform.Position, ball.Transform.Position);
    }

    private static (EngineDriver Driver, ShakeEffectManager Manager, ShakeEffect Wall, ShakeEffect Post) Arena()
    {
        var driver = Driver();
        var wall = new SceneObject("Wall", driver.Engine).AddComponent<ShakeEffect>();
        var post = new SceneObject("Post", driver.Engine).AddComponent<ShakeEffect>();
        post.Transform.Position = new Vector3(10f, 0f, 0f);
        var manager = new SceneObject("ShakeEffectManager", driver.Engine).AddComponent<ShakeEffectManager>();
        manager.goals = [post];
        manager.AddBounceWall(wall);
        driver.StepFrame();
        return (driver, manager, wall, post);
    }

    /// <summary>
    /// Height is left out of the wall's reach: a hit at (1.5, 1, 0) is about 1.8 away in space,
    /// beyond 1.6, yet it shakes the wall.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 1, 0)]
    [InlineData(1.7f, 0f, 0, 0)]
    [InlineData(10f, 2f, 0, 1)]
    [InlineData(10f, 3f, 0, 0)]
    public void A_wall_shakes_within_1_6_and_a_post_within_2_5_of_the_hit(float x, float z, int wallShakes, int postShakes)
    {
        var (_, manager, wall, post) = Arena();

        manager.BallHitWall(new Vector3(x, 1f, z));

        Assert.Equal((wallShakes, postShakes), (wall.Shakes, post.Shakes));
    }

    [Fact]
    public void A_wall_does_not_shake_again_within_the_pause_after_its_shake()
    {
        var (driver, manager, wall, _) = Arena();

        manager.BallHitWall(Vector3.Zero);
        driver.StepSeconds(0.3);
        Assert.False(wall.IsShaking);
        // The shake is over after 0.3 seconds, but this hit still falls in the pause and is not
        // counted; the one at 0.9 seconds is.
        manager.BallHitWall(Vector3.Zero);
        Assert.Equal(1, wall.Shakes);

        driver.StepSeconds(0.6);
        manager.BallHitWall(Vector3.Zero);
        Assert.Equal(2, wall.Shakes);
        // The hit is counted at once, but the offset from rest is read after a frame has moved the
        // wall.
        driver.StepFrame();
        Assert.True(wall.IsShaking);
        Assert.NotEqual(wall.RestPosition, wall.Transform.LocalPosition);
    }
}
