/*
 * Tests how figures collect, carry, pass, kick and lose the ball, by running the real simulation
 * tick by tick. A test starts a match, parks the figures it does not need, places the rest and the
 * ball, and gives input through Steer, which stays in force until it is changed or released.
 * TickUntil then runs until a condition holds, within a limit of ticks, and the assertions read
 * the counters and positions of that moment. Positions and times are fixed-point numbers, which is
 * why exact comparisons are possible.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests.Ball;

public class BallControlTests
{
    /// <summary>
    /// Positive Y is up the pitch, which is also where a figure with the angle PiOver2 faces.
    /// </summary>
    private static readonly FPVector2 Up = new(FP.Zero, FP.One);

    /// <summary>A started match with the first figure of team 0 holding the ball at the point, facing up the pitch.</summary>
    private static PlayMatch WithHolder(Edition edition, int champion, FP x, FP y, out int holder)
    {
        // The array has one entry per figure, four in basketball and six in soccer, and all of
        // them play the same champion.
        var match = new PlayMatch(edition, Enumerable.Repeat(champion, edition == Edition.Basketball ? 4 : 6).ToArray()).Start();
        holder = match.Team(0)[0];
        // With the others parked, nobody else can reach the ball first.
        match.ParkAllBut(holder);
        match.Place(holder, x, y, FP.PiOver2);
        match.PlaceBall(x, y + PlayMatch.Num("0.3"), FP.Zero);
        // A lambda may not capture an out parameter, so the index is copied into a local for the
        // condition below.
        int h = holder;
        match.TickUntil(m => m.Ball.Controller == m.FigureOf(h), 10, "the collection");
        return match;
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_figure_running_onto_a_free_ball_collects_it_and_carries_it_in_front(Edition edition)
    {
        // Set up by hand instead of through WithHolder, because here the ball has to start free.
        var match = new PlayMatch(edition, Enumerable.Repeat(0, edition == Edition.Basketball ? 4 : 6).ToArray()).Start();
        int runner = match.Team(0)[0];
        match.ParkAllBut(runner);
        match.Place(runner, FP.Zero, FP.Zero, FP.PiOver2);
        match.PlaceBall(FP.Zero, FP.FromInt(2), FP.Zero);
        match.Steer(runner, Up);
        match.TickUntil(m => m.Ball.Controller == m.FigureOf(runner), 60, "the collection");
        // The extra ticks give the possession time a chance to grow and would expose a second
        // collection, since the counter below must still be 1.
        match.Tick(10);

        Assert.Equal(1, match.Figure(runner).NumTimesCollectingBall);
        Assert.Equal(match.FigureOf(runner), match.Ball.LastFigureToTouch);
        // The runner faces along positive Y, so "in front" means a larger Y.
        Assert.True(match.BallTransform.Position.Y > match.Position(runner).Y, "the held ball sits in front of its holder");
        Assert.True(match.Figure(runner).SecondsPossesingBall > FP.Zero);
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_slide_into_a_free_ball_kicks_it_on_and_the_figure_collects_it_after_the_dash(Edition edition)
    {
        var match = new PlayMatch(edition, Enumerable.Repeat(0, edition == Edition.Basketball ? 4 : 6).ToArray()).Start();
        int runner = match.Team(0)[0];
        match.ParkAllBut(runner);
        match.Place(runner, FP.Zero, FP.FromInt(-3), FP.PiOver2);
        // The ball lies one unit ahead of the runner, close enough for the dash to reach it.
        match.PlaceBall(FP.Zero, FP.FromInt(-2), FP.Zero);
        match.Steer(runner, Up, dash: true);
        // Stops on the tick in which the kick is counted. The checks that follow need that moment,
        // when the ball has been touched but nobody controls it yet.
        match.TickUntil(m => m.Figure(runner).NumSlideKicks == 1, 40, "the slide kick");

        Assert.True(match.Figure(runner).KickedBallFar);
        Assert.Equal(match.FigureOf(runner), match.Ball.LastFigureToTouch);
        Assert.Equal(EntityRef.None, match.Ball.Controller);
        // The same direction without the dash: the figure runs after the ball, which it can only
        // collect once the slide is over.
        match.Steer(runner, Up);
        match.TickUntil(m => m.Ball.Controller == m.FigureOf(runner), 240, "the collection after the slide");
        Assert.Equal(1, match.Figure(runner).NumTimesCollectingBall);
    }

    [Fact]
    public void A_lobbed_curled_pass_rises_over_the_floor_bends_right_and_reaches_the_teammate()
    {
        PlayMatch match = WithHolder(Edition.Soccer, 10, FP.Zero, FP.Zero, out int passer);
        int mate = match.Team(0)[1];
        // The teammate stands a little to the right of the straight line and faces back towards
        // the passer, where a pass that bends right will arrive.
        match.Place(mate, PlayMatch.Num("0.4"), PlayMatch.Num("6.1"), -FP.PiOver2);
        match.Tick(10);

        // A flick: the direction is held on the pass tick only, so the pass starts "from no direction" and lobs.
        match.Steer(passer, Up, dash: true);
        match.Tick();
        match.Release(passer);
        FP peak = FP.Zero;
        FP widest = FP.Zero;
        // The condition also takes measurements. It is evaluated as the match advances, so it
        // records the highest and the rightmost point of the flight before it answers whether the
        // ball has arrived.
        match.TickUntil(m =>
        {
            peak = FPMath.Max(peak, m.BallVertical.Position);
            widest = FPMath.Max(widest, m.BallTransform.Position.X);
            return m.Ball.Controller == m.FigureOf(mate);
        }, 180, "the teammate's collection");

        Assert.True(match.Figure(passer).DirectionInputZeroWhenPassStarted);
        Assert.Equal(1, match.Figure(passer).NumPasses);
        Assert.Equal(1, match.Figure(passer).NumCompletedPasses);
        Assert.True(peak > PlayMatch.Num("1.2"), $"a lob rises high, this one to {peak}");
        Assert.True(widest > PlayMatch.Num("0.25"), $"the curl bends the pass to the right, this one to x {widest}");
    }

    /// <summary>
    /// The values are the possession time set before the dash, not the time at the steal. The
    /// holder keeps the ball while the thief closes in, so 0.1 grows past the fifth of a second
    /// before contact, whereas a start from 0 does not.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("0.1", true)]
    public void A_steal_within_a_fifth_of_a_second_of_possession_does_not_stun_and_a_later_one_does(string possessedBefore, bool stunned)
    {
        PlayMatch match = WithHolder(Edition.Basketball, 0, FP.Zero, FP.Zero, out int holder);
        int thief = match.Team(1)[0];
        match.Place(thief, FP.Zero, PlayMatch.Num("0.9"), -FP.PiOver2);
        match.Figure(thief).SecondsSinceDashEnded = FP.FromInt(10);
        match.Tick(15);
        // Set after the fifteen waiting ticks, because possession goes on adding to this value and
        // would carry both rows past the limit.
        match.Figure(holder).SecondsPossesingBall = PlayMatch.Num(possessedBefore);
        match.Steer(thief, -Up, dash: true);
        match.TickUntil(m => m.Ball.Controller != m.FigureOf(holder), 30, "the steal");

        // A reference into the match state, not a copy, so its fields show the figure as the last
        // tick left it.
        ref FigureFields robbed = ref match.Figure(holder);
        // The ball is lost in both rows; only the stun and its counters depend on the possession
        // time.
        Assert.Equal(match.FigureOf(thief), match.Ball.LastFigureToTouch);
        Assert.Equal(stunned, robbed.TackledTime > FP.Zero);
        Assert.Equal(stunned ? 1 : 0, robbed.NumTimesTackled);
        Assert.Equal(stunned ? 1 : 0, match.Figure(thief).NumTackles);
        if (stunned)
        {
            // With an attack equal to the robbed figure's recovery this gives 3 + 0.5 = 3.5; a
            // stronger attack lengthens the stun, a better recovery shortens it. The comparison is
            // exact and fixed-point division rounds, so the order of the operations matters.
            FP expected = 3 * match.Figure(thief).Stat_Attack / robbed.Stat_Recovery + FP.Half;
            Assert.Equal(expected, robbed.TackledTimeTotal);
            Assert.Equal(match.Settings(thief).Champion, robbed.TackledByChamp);
        }
    }

    [Fact]
    public void A_holder_in_the_air_cannot_be_robbed()
    {
        PlayMatch match = WithHolder(Edition.Basketball, 0, FP.Zero, FP.Zero, out int holder);
        int thief = match.Team(1)[0];
        match.Place(thief, FP.Zero, PlayMatch.Num("0.9"), -FP.PiOver2);
        match.Tick(15);
        match.Steer(thief, -Up, dash: true);
        for (int i = 0; i < 20; i++)
        {
            // Set again before each tick, so that the holder is off the ground every time the
            // simulation looks, whatever the tick before did to his height.
            match.Frame.Get<Lockstep.Physics.Transform2DVertical>(match.FigureOf(holder)).Position = PlayMatch.Num("0.1");
            match.Tick();
        }

        Assert.Equal(match.FigureOf(holder), match.Ball.Controller);
        Assert.Equal(0, match.Figure(thief).NumTackles);
    }

    [Fact]
    public void A_jubilating_holder_passes_the_ball_on_and_a_ball_held_up_long_does_not_slam_into_the_floor()
    {
        PlayMatch match = WithHolder(Edition.Basketball, 0, FP.Zero, FP.Zero, out int holder);
        match.Tick(120);
        // After two seconds' worth of waiting or more, the carried ball must rest at this height,
        // which is also the ceiling for the released ball below.
        Assert.Equal(PlayMatch.Num("0.5"), match.BallVertical.Position);
        match.Figure(holder).Jubilation = 3001;
        match.Figure(holder).SecondsSinceJubilation = FP.Zero;
        match.TickUntil(m => m.Ball.Controller != m.FigureOf(holder), 40, "the jubilation pass");
        // Measured only from the release onwards. A ball driven hard into the floor would bounce
        // above the height it was held at, so a peak of at most 0.5 rules that out.
        FP peak = FP.Zero;
        for (int i = 0; i < 120; i++)
        {
            match.Tick();
            peak = FPMath.Max(peak, match.BallVertical.Position);
        }

        Assert.True(match.BallTransform.Position.Y > FP.One, "the pass goes along the holder's facing");
        Assert.True(peak <= PlayMatch.Num("0.5"), $"the released ball rose to {peak}");
    }

    [Fact]
    public void The_soccer_special_with_the_ball_is_a_light_touch_that_is_no_pass_and_keeps_the_launch_point()
    {
        PlayMatch match = WithHolder(Edition.Soccer, 0, FP.Zero, FP.Zero, out int holder);
        // A point far from the holder, who stands at the origin. If the touch recorded a launch,
        // these values would change, so finding them intact shows that it did not.
        match.Ball.LaunchLocX = FP.FromInt(-3);
        match.Ball.LaunchLocY = FP.FromInt(-3);
        match.Steer(holder, Up, special: true);
        match.Tick();
        // The special is pressed for a single tick; after that only the direction stays held while
        // the touch plays out.
        match.Steer(holder, Up);
        match.TickUntil(m => m.Ball.Controller != m.FigureOf(holder), 40, "the touch");

        Assert.Equal(0, match.Figure(holder).NumPasses);
        Assert.False(match.Figure(holder).SpecialActivated);
        Assert.Equal(FP.FromInt(-3), match.Ball.LaunchLocX);
        Assert.Equal(FP.FromInt(-3), match.Ball.LaunchLocY);
        Assert.True(match.BallBody.Velocity.Magnitude < FP.One, $"a light touch, not a kick: {match.BallBody.Velocity}");
    }
}
