/*
 * Plays real ticks on both pitches and measures how a figure runs, turns, drifts, slides along
 * walls, jumps and gains from a speed strip. Started gives each test one runner with the other
 * figures parked and the ball out of the way; the test then places the runner, steers it and
 * compares positions. A match runs 60 ticks a second, so 30 ticks of running should cover half of
 * MoveSpeed. Input takes effect after a delay, which is why several tests let some ticks pass
 * before measuring.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Figures;

public class MovementTests
{
    private static readonly FPVector2 Up = new(FP.Zero, FP.One);
    private static readonly FPVector2 Right = new(FP.One, FP.Zero);

    /// <summary>
    /// The seats all use champion 0. Parking the others matters because a figure in the way would
    /// push the runner and spoil the distances.
    /// </summary>
    private static PlayMatch Started(Edition edition, out int runner)
    {
        var match = new PlayMatch(edition, edition == Edition.Basketball ? [0, 0, 0, 0] : [0, 0, 0, 0, 0, 0]).Start();
        runner = match.Team(0)[0];
        match.ParkAllBut(runner);
        match.PlaceBall(FP.FromInt(-4), FP.FromInt(-6), FP.Zero);
        return match;
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_figure_held_up_the_pitch_runs_there_at_its_move_speed(Edition edition)
    {
        PlayMatch match = Started(edition, out int runner);
        match.Place(runner, FP.Zero, FP.Zero, FP.PiOver2);
        match.Steer(runner, Up);
        // The first second is thrown away: it holds the input delay and the start of the run,
        // neither of which belongs to the steady speed.
        match.Tick(60);
        FPVector2 before = match.Position(runner);
        match.Tick(30);
        FP covered = match.Position(runner).Y - before.Y;

        FP expected = match.Settings(runner).MoveSpeed / 2;
        // The upper margin is much wider than the lower because drift is carried on top of the run
        // and can only add to it here.
        PlayMatch.InRange(covered, expected - PlayMatch.Num("0.05"), expected + PlayMatch.Num("0.8"));
        // Runs along its facing, which settles on the input within the table's angle resolution.
        PlayMatch.InRange(match.Position(runner).X, PlayMatch.Num("-0.15"), PlayMatch.Num("0.15"));
        Assert.Equal(match.Settings(runner).MoveSpeed, match.Figure(runner).MoveSpeed);
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_figure_turns_towards_its_input_at_a_limited_rate_and_runs_the_new_way(Edition edition)
    {
        PlayMatch match = Started(edition, out int runner);
        match.Place(runner, FP.Zero, FP.Zero, FP.PiOver2);

        // The ball lies the way the input points, so the idle turn of the delayed first ticks agrees with it.
        match.PlaceBall(FP.FromInt(5), FP.Zero, FP.Zero);
        match.Steer(runner, Right);
        match.Tick(3);
        FP early = match.Transform(runner).Rotation;
        match.Tick(60);

        // The turn starts at π/2, about 1.571. After 3 ticks it must have begun, so at least 0.01
        // is gone, yet not have snapped to the new heading near 0.
        PlayMatch.InRange(early, FP.Zero + PlayMatch.Num("0.2"), FP.PiOver2 - PlayMatch.Num("0.01"));
        // The input travels as a 2° code rounded down, so "right" arrives about 2° clockwise.
        PlayMatch.InRange(match.Transform(runner).Rotation, PlayMatch.Num("-0.05"), PlayMatch.Num("0.01"));
        Assert.True(match.Position(runner).X > FP.FromInt(2), $"the figure ran to {match.Position(runner)}");
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_figure_drifts_on_after_the_stick_is_released_and_the_drift_dies_away(Edition edition)
    {
        PlayMatch match = Started(edition, out int runner);
        match.Place(runner, FP.FromInt(-2), FP.FromInt(-2), FP.PiOver2);
        match.Steer(runner, Up);
        // Running up first and then steering right makes the old motion linger as inertia, which a
        // straight run would not show as clearly.
        match.Tick(20);
        match.Steer(runner, Right);
        match.Tick(30);
        Assert.True(match.Figure(runner).VelocityInertia.SqrMagnitude > FP.Zero, "turning while running builds a drift");
        match.Release(runner);
        // These ticks let the release get through the input delay, so the position taken next
        // belongs to a figure that no longer runs.
        match.Tick(3);
        FPVector2 released = match.Position(runner);
        match.Tick(5);

        // With MoveSpeed at zero, any change of position in these 5 ticks can come only from the
        // drift.
        Assert.Equal(FP.Zero, match.Figure(runner).MoveSpeed);
        Assert.NotEqual(released, match.Position(runner));
        match.Tick(90);
        FPVector2 settled = match.Position(runner);
        match.Tick(10);
        // The drift must end at exactly zero, not merely become small, or the figure would creep
        // on forever and the position check below would fail.
        Assert.Equal(FPVector2.Zero, match.Figure(runner).VelocityInertia);
        Assert.Equal(settled, match.Position(runner));
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_figure_running_diagonally_into_a_side_wall_slides_along_it(Edition edition)
    {
        PlayMatch match = Started(edition, out int runner);
        FP wall = edition == Edition.Basketball ? FP.FromInt(6) : FP.FromInt(7);
        FP radius = FigureFields.GetRadius(match.Settings(runner));
        // Starts with its edge 0.1 from the wall, so contact comes almost at once and most of the
        // 45 ticks are spent sliding.
        match.Place(runner, wall - radius - PlayMatch.Num("0.1"), FP.FromInt(-3), FP.PiOver4);
        match.Steer(runner, new FPVector2(FP.One, FP.One).Normalized);
        match.Tick(45);

        FPVector2 p = match.Position(runner);
        Assert.True(p.X + radius <= wall, $"the figure went into the wall: {p}");
        // Staying within 0.15 of contact shows that the figure slides along the wall instead of
        // bouncing off, and the climb from y = -3 past -1 shows that it does not stick.
        Assert.True(p.X > wall - radius - PlayMatch.Num("0.15"), $"the figure left the wall: {p}");
        Assert.True(p.Y > FP.FromInt(-1), $"the figure did not slide up the wall: {p}");
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_figure_pushed_into_a_wall_steps_out_towards_the_centre_and_does_not_run_meanwhile(Edition edition)
    {
        PlayMatch match = Started(edition, out int runner);
        FP wall = edition == Edition.Basketball ? FP.FromInt(6) : FP.FromInt(7);
        FP radius = FigureFields.GetRadius(match.Settings(runner));
        // Put 0.05 deep into the wall. One tick can undo at most 0.0417 of that, so the figure is
        // still inside after the first tick, which is why y must not have changed yet.
        match.Place(runner, wall - radius + PlayMatch.Num("0.05"), FP.Zero, FP.Zero);
        match.Steer(runner, Up);
        match.Tick(1);
        FPVector2 first = match.Position(runner);

        Assert.True(first.X < wall - radius + PlayMatch.Num("0.05"), "the escape moves towards the centre");
        Assert.True(wall - radius + PlayMatch.Num("0.05") - first.X <= PlayMatch.Num("0.0417"), "at most 50 small steps in a tick");
        Assert.Equal(FP.Zero, first.Y);
        // Counts from after the first tick, which was run separately above.
        int ticks = match.TickUntil(m => m.Position(runner).X + radius < wall, 30, "the escape from the wall");
        match.Tick(20);
        Assert.True(ticks < 10);
        Assert.True(match.Position(runner).Y > PlayMatch.Num("0.5"), "once free the figure runs again");
    }

    [Fact]
    public void A_bot_on_an_all_bot_team_reacts_after_10_ticks_and_after_3_once_its_team_is_behind()
    {
        PlayMatch match = Started(Edition.Basketball, out int runner);
        int[] team = match.Team(0);
        ref FigureFields fields = ref match.Figure(runner);
        FigureSettings settings = match.Settings(runner);
        // A human-controlled figure simply uses the delay from its settings. Only after the figure
        // and its team's seats are marked as AI do the fixed delays apply.
        Assert.Equal(settings.DirectionTickDelay, FigureFields.GetDirectionTickDelay(match.Frame, match.FigureOf(runner), fields, settings));

        fields.IsAIPlayer = true;
        foreach (int p in team)
        {
            match.Seat(p).IsAI = true;
        }

        Assert.Equal(10, FigureFields.GetDirectionTickDelay(match.Frame, match.FigureOf(runner), match.Figure(runner), settings));
        // Goals of Teams[0] is the only thing changed between the two calls, so it alone takes the
        // delay from 10 ticks to 3.
        match.Frame.GetGameplayFields().Teams[0].Statistics.Goals = 2;
        Assert.Equal(3, FigureFields.GetDirectionTickDelay(match.Frame, match.FigureOf(runner), match.Figure(runner), settings));
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void A_special_without_the_ball_jumps_and_the_figure_lands_exactly_on_the_floor(Edition edition)
    {
        PlayMatch match = Started(edition, out int runner);
        match.Place(runner, FP.Zero, FP.Zero, FP.PiOver2);
        match.Steer(runner, FPVector2.Zero, special: true);
        match.Tick(1);
        // Inputs are polled again for each tick, so without the release the special button would
        // stay pressed for the whole jump.
        match.Release(runner);
        FP peak = FP.Zero;
        for (int i = 0; i < 40; i++)
        {
            match.Tick();
            // The top of the jump falls on a tick not known in advance, so the height is sampled
            // after each one.
            peak = FPMath.Max(peak, match.Height(runner));
        }

        PlayMatch.InRange(peak, PlayMatch.Num("0.6"), PlayMatch.Num("0.9"));
        // Compared exactly: a landing that stopped slightly above or below the floor would fail.
        Assert.Equal(FP.Zero, match.Height(runner));
        Assert.False(match.Figure(runner).SpecialActivated);
    }

    [Fact]
    public void On_the_soccer_pitch_a_figure_in_a_speed_strip_runs_half_its_speed_faster()
    {
        PlayMatch match = Started(Edition.Soccer, out int runner);
        int other = match.Team(1)[0];
        match.Place(runner, PlayMatch.Num("6.4"), FP.FromInt(-4), FP.PiOver2);
        // The second figure was parked by Started and is brought back as a control at the same y
        // but outside the strip, running in the same ticks.
        match.Place(other, FP.FromInt(3), FP.FromInt(-4), FP.PiOver2);
        match.Steer(runner, Up);
        match.Steer(other, Up);
        match.Tick(40);
        FP fast = match.Position(runner).Y;
        FP plain = match.Position(other).Y;
        match.Tick(30);
        // Only the last half second counts, after both have settled. Subtracting the two runs
        // cancels whatever they share, such as drift, and leaves the strip's gain: half of
        // MoveSpeed for half a second, so a quarter of it in distance.
        FP fastRun = match.Position(runner).Y - fast;
        FP plainRun = match.Position(other).Y - plain;

        // The strip speeds up the run, not the drift carried on top of it: half a move speed more for half a second.
        FP extra = match.Settings(runner).MoveSpeed / 2 / 2;
        PlayMatch.InRange(fastRun - plainRun, extra - PlayMatch.Num("0.05"), extra + PlayMatch.Num("0.05"));
    }
}
