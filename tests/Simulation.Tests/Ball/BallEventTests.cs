/*
 * Runs a real match with the figures parked and checks how a loose ball meets walls, ground and
 * spring pads, and what happens when it lies untouched. The tests set ball state through the match
 * helper, advance it by ticks, then read back ball state and the event ids gathered so far. The
 * collision test instead calls the ball's wall callback directly, so no movement interferes with
 * it.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests.Ball;

public class BallEventTests
{
    /// <summary>
    /// Compared by number with the ids in the match's event list, so renumbering those events
    /// breaks the tests.
    /// </summary>
    private const int BallHitWallId = 10;
    private const int BallHitLaunchId = 11;
    private const int BallBouncedId = 12;

    private static PlayMatch Empty(Edition edition)
    {
        var match = new PlayMatch(edition, Enumerable.Repeat(0, edition == Edition.Basketball ? 4 : 6).ToArray()).Start();
        match.ParkAllBut();
        return match;
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_free_ball_thrown_at_a_wall_raises_hit_wall_and_rebounds(Edition edition)
    {
        PlayMatch match = Empty(edition);
        match.PlaceBall(FP.FromInt(3), FP.FromInt(2), FP.Zero);
        match.BallBody.Velocity = new FPVector2(FP.FromInt(12), FP.Zero);
        match.TickUntil(m => m.EventIds.Contains(BallHitWallId), 60, "the wall contact");
        // The event marks the contact; one further tick runs before the velocity is read, so the
        // rebound is in it by then.
        match.Tick();

        Assert.True(match.BallBody.Velocity.X < FP.Zero, "the wall sends the ball back");
    }

    [Fact]
    public void A_held_ball_touching_a_wall_raises_no_event_and_a_wall_ends_a_curl()
    {
        PlayMatch match = Empty(Edition.Basketball);
        EntityRef figure = match.FigureOf(0);
        // A ref local, so the writes below land in the frame's own ball, which the callback then
        // works on.
        ref BallFields ball = ref match.Frame.GetBallFields();
        ball.Controller = figure;
        ball.SecondsOfSpinKickRemaining = FP.One;
        ball.OnCollisionStaticBall(match.Frame, match.BallEntity);
        Assert.Equal(FP.One, ball.SecondsOfSpinKickRemaining);

        // With no controller the same contact cuts the spin time from one to zero; while the ball
        // was held it stayed at one.
        ball.Controller = EntityRef.None;
        int walls = match.EventIds.Count(e => e == BallHitWallId);
        ball.OnCollisionStaticBall(match.Frame, match.BallEntity);
        Assert.Equal(FP.Zero, ball.SecondsOfSpinKickRemaining);
        Assert.Equal(walls, match.EventIds.Count(e => e == BallHitWallId));
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_dropped_ball_bounces_ever_lower_raising_bounced_and_comes_to_rest_after_its_last_bounce(Edition edition)
    {
        PlayMatch match = Empty(edition);
        match.PlaceBall(FP.FromInt(-2), FP.FromInt(3), FP.FromInt(2));
        var peaks = new List<FP>();
        FP peak = FP.Zero;
        for (int i = 0; i < 300; i++)
        {
            match.Tick();
            FP h = match.BallVertical.Position;
            peak = FPMath.Max(peak, h);
            // A landing is a tick with height exactly zero after some height was seen. Heights 2,
            // 1.2, 0, 0.8, 0 would record peaks 2 and 0.8. Without the second condition a resting
            // ball would add zero peaks, and the strictly falling check below would fail on 0 < 0.
            if (h == FP.Zero && peak > FP.Zero)
            {
                peaks.Add(peak);
                peak = FP.Zero;
            }
        }

        BallSettings settings = BallFields.GetBallSettings(match.Frame);
        Assert.Equal(settings.MaxBounces, match.Ball.numBounces);
        Assert.Equal(FP.Zero, match.BallVertical.Position);
        Assert.Equal(FP.Zero, match.Ball.Yspeed);
        Assert.True(match.EventIds.Count(e => e == BallBouncedId) >= 2, string.Join(",", match.EventIds));
        for (int i = 1; i < peaks.Count; i++)
        {
            Assert.True(peaks[i] < peaks[i - 1], $"bounce {i} rose to {peaks[i]}, not below {peaks[i - 1]}");
        }
    }

    [Fact]
    public void A_loose_ball_rolling_over_a_spring_pad_is_launched_and_raises_launch()
    {
        PlayMatch match = Empty(Edition.Soccer);
        match.PlaceBall(FP.FromInt(3), FP.Zero, FP.Zero);
        match.BallBody.Velocity = new FPVector2(FP.FromInt(4), FP.Zero);
        match.TickUntil(m => m.EventIds.Contains(BallHitLaunchId), 60, "the spring launch");

        BallSettings settings = BallFields.GetBallSettings(match.Frame);
        // Exact equality holds only because ticking stops as soon as the launch event is listed,
        // before the vertical speed changes again.
        Assert.Equal(settings.SpringLaunchSpeedY, match.Ball.Yspeed);
        Assert.Equal(0, match.Ball.numBounces);
        Assert.Equal(match.BallTransform.Position.X, match.Ball.LaunchLocX);
        match.Tick(10);
        Assert.True(match.BallVertical.Position > PlayMatch.Num("0.5"), "the pad throws the ball up");
    }

    [Fact]
    public void A_free_ball_untouched_for_too_long_drifts_back_towards_the_centre()
    {
        PlayMatch match = Empty(Edition.Soccer);
        match.PlaceBall(FP.FromInt(3), FP.FromInt(4), FP.Zero);
        BallSettings settings = BallFields.GetBallSettings(match.Frame);
        match.Ball.SecondsSinceTouched = settings.MaxSecondsSinceTouched;
        match.Tick();
        // The point (3, 4) is 5 from the centre, in direction (0.6, 0.8). Around (0.06, 0.08)
        // means that a single tick leaves the ball about 0.1 from the centre on that same line,
        // not a small step from where it lay.
        PlayMatch.InRange(match.BallTransform.Position.X, PlayMatch.Num("0.05"), PlayMatch.Num("0.07"));
        PlayMatch.InRange(match.BallTransform.Position.Y, PlayMatch.Num("0.07"), PlayMatch.Num("0.09"));

        match.PlaceBall(FP.FromInt(3), FP.FromInt(4), FP.Zero);
        // At twice the limit the ball lands exactly on the centre.
        match.Ball.SecondsSinceTouched = settings.MaxSecondsSinceTouched * 2;
        match.Tick();
        Assert.Equal(FPVector2.Zero, match.BallTransform.Position);
    }
}
