/*
 * Checks when a ball counts as a goal, how many points it earns and which figures are credited.
 * Some tests play the whole action, with WithHolder giving a figure the ball and PlayUntilScored
 * ticking until the state becomes Score. Others write ball fields by hand and run one tick, or
 * call CheckGoal or RecordPlayerScore directly, to pin down a single rule. Goals at the positive y
 * end are tallied under Teams[1], whoever put the ball in.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests.Ball;

public class ScoringTests
{
    private const int BallHitRimId = 13;
    /// <summary>
    /// Points at the goal used throughout: team 0 attacks towards positive y, so for team 1 this is
    /// the way to its own goal.
    /// </summary>
    private static readonly FPVector2 Up = new(FP.Zero, FP.One);

    /// <summary>
    /// Starts a match with only the first figure of the team in play, facing the goal it attacks,
    /// and the ball on the ground 0.3 in front of it. The figure must pick the ball up within 10
    /// ticks; it then holds it for 10 more before the test takes over. Coordinates are strings
    /// because PlayMatch.Num turns them into fixed-point values.
    /// </summary>
    private static PlayMatch WithHolder(Edition edition, string x, string y, out int holder, int team = 0)
    {
        var match = new PlayMatch(edition, Enumerable.Repeat(0, edition == Edition.Basketball ? 4 : 6).ToArray()).Start();
        holder = match.Team(team)[0];
        match.ParkAllBut(holder);
        FP px = PlayMatch.Num(x);
        FP py = PlayMatch.Num(y);
        match.Place(holder, px, py, team == 0 ? FP.PiOver2 : -FP.PiOver2);
        match.PlaceBall(px, py + (team == 0 ? PlayMatch.Num("0.3") : PlayMatch.Num("-0.3")), FP.Zero);
        // A lambda cannot capture an out parameter, hence the local copy.
        int h = holder;
        match.TickUntil(m => m.Ball.Controller == m.FigureOf(h), 10, "the collection");
        match.Tick(10);
        return match;
    }

    /// <summary>
    /// Stops on the first tick in the Score state, so statistics are read just after the goal is
    /// booked. The limit is in ticks.
    /// </summary>
    private static void PlayUntilScored(PlayMatch match, int limit = 240) =>
        match.TickUntil(m => m.State == EGameplayState.Score, limit, "the basket");

    [Theory]
    [InlineData("0", "5.5", 2)]
    [InlineData("5.4", "6.5", 3)]
    [InlineData("-5.4", "7.6", 3)]
    [InlineData("0", "1.9", 3)]
    public void A_jump_shot_scores_two_inside_and_three_from_the_corner_or_from_more_than_5_away(string x, string y, int points)
    {
        PlayMatch match = WithHolder(Edition.Basketball, x, y, out int shooter);
        // The special is held for one tick and then let go, which is enough to make the holder
        // shoot.
        match.Steer(shooter, FPVector2.Zero, special: true);
        match.Tick();
        match.Release(shooter);
        PlayUntilScored(match);

        Assert.Equal(points, match.Figure(shooter).NumPoints);
        // Team 0 scored, yet the tally sits at index 1 and index 0 stays at zero.
        Assert.Equal(points, match.Frame.GetGameplayFields().Teams[1].Statistics.Goals);
        Assert.Equal(0, match.Frame.GetGameplayFields().Teams[0].Statistics.Goals);
        Assert.Contains(8, match.EventIds);
    }

    [Fact]
    public void A_long_shot_draws_from_the_match_generator_and_a_close_one_does_not()
    {
        PlayMatch close = WithHolder(Edition.Basketball, "0", "3", out int a);
        // Taken before the button press, so a draw at any moment up to the ball leaving the hand
        // would show. Each draw moves the generator on and thereby changes later random results,
        // which is why the close shot must leave it alone.
        ulong before = close.Frame.RNG().State;
        close.Steer(a, FPVector2.Zero, special: true);
        close.Tick();
        close.Release(a);
        close.TickUntil(m => m.Ball.Controller != m.FigureOf(a), 40, "the close shot");
        Assert.Equal(before, close.Frame.RNG().State);

        // The hoop is at positive y, so starting from -2 makes this the longer shot; from 3 the
        // state must not change.
        PlayMatch far = WithHolder(Edition.Basketball, "0", "-2", out int b);
        before = far.Frame.RNG().State;
        far.Steer(b, FPVector2.Zero, special: true);
        far.Tick();
        far.Release(b);
        far.TickUntil(m => m.Ball.Controller != m.FigureOf(b), 40, "the long shot");
        Assert.NotEqual(before, far.Frame.RNG().State);
    }

    [Fact]
    public void A_ball_rising_through_the_hoop_does_not_score_and_falling_back_through_it_does()
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        match.ParkAllBut();
        match.PlaceBall(FP.Zero, BallFields.GoalZ, PlayMatch.Num("1.4"));
        // Sets where the shot is taken to have come from, which decides its worth: from y 6 the
        // basket below counts two.
        match.Ball.LaunchLocY = FP.FromInt(6);
        match.Ball.Yspeed = FP.FromInt(5);
        match.Ball.Ypeek = FP.Zero;
        bool wentThrough = false;
        // Covers only the way up. Each tick must leave the state at Game, although the ball passes
        // from 1.4 to above 2.0 over the hoop's position.
        while (match.Ball.Yspeed > FP.Zero)
        {
            match.Tick();
            wentThrough |= match.BallVertical.Position > PlayMatch.Num("2.0");
            Assert.Equal(EGameplayState.Game, match.State);
        }

        Assert.True(wentThrough, "the ball rose above the hoop");
        PlayUntilScored(match, 90);
        Assert.Equal(2, match.Frame.GetGameplayFields().Teams[1].Statistics.Goals);
    }

    [Fact]
    public void A_ball_that_rolls_up_onto_the_hoop_without_rising_clearly_above_it_does_not_score()
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        match.ParkAllBut();
        match.PlaceBall(FP.Zero, BallFields.GoalZ, PlayMatch.Num("1.8"));
        // The recorded peak of 1.9 is what rules this ball out. Calling CheckGoal without a tick
        // keeps height, peak and speed exactly as set.
        match.Ball.Ypeek = PlayMatch.Num("1.9");
        match.Ball.Yspeed = FP.Zero;
        match.Frame.GetBallFields().CheckGoal(match.Frame, -1, match.Frame.GetGameplayFields().DuelSettingsOf(match.Frame));

        Assert.False(match.Ball.InGoal);
        Assert.Equal(EGameplayState.Game, match.State);
    }

    /// <summary>
    /// The same falling ball at three distances from the hoop's centre. At 0.45 it hits the rim and
    /// flies outward, at 0.3 it hits the rim but goes inward, and at 0.1 it keeps falling with no
    /// rim event.
    /// </summary>
    [Theory]
    [InlineData("0.45", true, true)]
    [InlineData("0.3", true, true)]
    [InlineData("0.1", false, false)]
    public void The_rim_throws_off_from_outside_rolls_in_on_the_ring_and_lets_a_centred_ball_drop(string offset, bool hitRim, bool bouncesUp)
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        match.ParkAllBut();
        FP d = PlayMatch.Num(offset);
        match.PlaceBall(d, BallFields.GoalZ, PlayMatch.Num("1.98"));
        match.Ball.Yspeed = FP.FromInt(-1);
        // A peak of 3 marks the ball as having come from well above the hoop, and a full second
        // since the last bounce lets this contact count as a new one.
        match.Ball.Ypeek = FP.FromInt(3);
        match.Ball.SecondsSinceBounce = FP.One;
        match.Ball.numBounces = 0;
        int rims = match.EventIds.Count(e => e == BallHitRimId);
        match.Tick();

        Assert.Equal(hitRim, match.EventIds.Count(e => e == BallHitRimId) > rims);
        Assert.Equal(bouncesUp, match.Ball.Yspeed > FP.Zero);
        // Holds for the centred ball too: the bounce timer restarts even though no rim event is
        // raised and no bounce is counted.
        Assert.Equal(FP.Zero, match.Ball.SecondsSinceBounce);
        FP vx = match.BallBody.Velocity.X;
        // Rows on either side of 0.4333 move in opposite directions. The ball sits at positive x,
        // so a positive velocity leads away from the centre.
        if (d >= PlayMatch.Num("0.4333"))
        {
            Assert.True(vx > FP.Zero, "thrown off the hoop, away from its centre");
        }
        else
        {
            Assert.True(vx < FP.Zero, "rolled or dropped towards the centre");
        }

        Assert.Equal(hitRim ? 1 : 0, match.Ball.numBounces);
    }

    [Fact]
    public void A_second_rim_contact_within_a_twentieth_of_a_second_only_nudges_the_ball_away_from_the_centre()
    {
        var match = new PlayMatch(Edition.Basketball, [0, 0, 0, 0]).Start();
        match.ParkAllBut();
        match.PlaceBall(PlayMatch.Num("0.3"), BallFields.GoalZ, PlayMatch.Num("1.98"));
        match.Ball.Yspeed = FP.FromInt(-1);
        // Less than a twentieth of a second since the last bounce, so no second event is raised.
        // The ball leaves outward at about 1, whereas a full contact at the same offset of 0.3
        // sends it inward.
        match.Ball.SecondsSinceBounce = PlayMatch.Num("0.02");
        int rims = match.EventIds.Count(e => e == BallHitRimId);
        match.Tick();

        Assert.Equal(rims, match.EventIds.Count(e => e == BallHitRimId));
        PlayMatch.InRange(match.BallBody.Velocity.X, PlayMatch.Num("0.9"), PlayMatch.Num("1.01"));
    }

    [Fact]
    public void A_soccer_kick_into_the_goal_scores_one_for_the_kicker()
    {
        PlayMatch match = WithHolder(Edition.Soccer, "0", "7", out int kicker);
        match.Steer(kicker, Up);
        match.Tick(3);
        match.Steer(kicker, Up, dash: true);
        match.Tick();
        PlayUntilScored(match, 180);

        Assert.Equal(1, match.Figure(kicker).NumPoints);
        Assert.Equal(1, match.Frame.GetGameplayFields().Teams[1].Statistics.Goals);
        Assert.True(match.Ball.InGoal);
    }

    [Fact]
    public void A_soccer_ball_on_the_goal_line_but_not_wholly_inside_is_no_goal()
    {
        var match = new PlayMatch(Edition.Soccer, [0, 0, 0, 0, 0, 0]).Start();
        match.ParkAllBut();
        match.PlaceBall(FP.Zero, PlayMatch.Num("11.05"), FP.Zero);
        // Called directly so that the ball is judged exactly at 11.05, before any tick can move
        // it.
        match.Frame.GetBallFields().CheckGoal(match.Frame, -1, match.Frame.GetGameplayFields().DuelSettingsOf(match.Frame));

        Assert.False(match.Ball.InGoal);
        Assert.Equal(EGameplayState.Game, match.State);
    }

    [Fact]
    public void A_pass_then_a_goal_credits_the_passer_with_an_assist()
    {
        PlayMatch match = WithHolder(Edition.Soccer, "0", "3", out int passer);
        int scorer = match.Team(0)[1];
        // Brings the parked teammate back, four units ahead of the passer and facing him.
        match.Place(scorer, FP.Zero, FP.FromInt(7), -FP.PiOver2);
        match.Tick(5);
        match.Steer(passer, Up);
        match.Tick(3);
        match.Steer(passer, Up, dash: true);
        match.Tick();
        match.Release(passer);
        match.TickUntil(m => m.Ball.Controller == m.FigureOf(scorer), 120, "the pass to the scorer");
        match.Steer(scorer, Up);
        // The receiver was facing away from the goal, so he steers towards it for 20 ticks before
        // kicking.
        match.Tick(20);
        match.Steer(scorer, Up, dash: true);
        match.Tick();
        match.Steer(scorer, Up);
        PlayUntilScored(match, 180);

        Assert.Equal(1, match.Figure(scorer).NumPoints);
        Assert.Equal(1, match.Figure(passer).NumAssists);
        Assert.Equal(0, match.Figure(scorer).NumAssists);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    public void An_assist_counts_up_to_six_seconds_after_the_last_collection(int secondsSinceCollecting, int assists)
    {
        var match = new PlayMatch(Edition.Soccer, [0, 0, 0, 0, 0, 0]).Start();
        int[] team = match.Team(0);
        ref BallFields ball = ref match.Frame.GetBallFields();
        ball.PrevTouchTeam0 = match.FigureOf(team[0]);
        ball.CurrentTouchTeam0 = match.FigureOf(team[1]);
        ball.LastFigureToTouch = match.FigureOf(team[1]);
        ball.SecondsSinceCollectingBall = secondsSinceCollecting == 6 ? FP.FromInt(6) : FP.FromInt(secondsSinceCollecting);
        // The row marked 7 does not use seven seconds: it takes six plus the smallest fixed-point
        // step. Together with the row for exactly 6 this pins the limit as inclusive.
        if (secondsSinceCollecting == 7)
        {
            ball.SecondsSinceCollectingBall = FP.FromRaw(FP.FromInt(6).RawValue + 1);
        }

        ball.RecordPlayerScore(match.Frame, 1, match.Frame.GetGameplayFields().DuelSettingsOf(match.Frame));

        Assert.Equal(assists, match.Figure(team[0]).NumAssists);
        // The scorer keeps his point in every row; only the assist depends on the time.
        Assert.Equal(1, match.Figure(team[1]).NumPoints);
    }

    [Fact]
    public void A_defender_who_kicks_into_his_own_goal_is_booked_an_own_goal_and_the_point_goes_to_the_other_side()
    {
        PlayMatch match = WithHolder(Edition.Soccer, "0", "7", out int defender, team: 1);
        match.Tick(5);
        match.Steer(defender, Up);
        // The defender starts out facing negative y, so he needs the 40 ticks to turn and carry
        // the ball towards his own goal.
        match.Tick(40);
        match.Steer(defender, Up, dash: true);
        match.Tick();
        match.Steer(defender, Up);
        PlayUntilScored(match, 180);

        Assert.Equal(1, match.Figure(defender).NumOwnGoals);
        Assert.Equal(0, match.Figure(defender).NumPoints);
        Assert.Equal(1, match.Frame.GetGameplayFields().Teams[1].Statistics.Goals);
    }

    /// <summary>
    /// The touches before a goal into team 1's goal (a: team 0's attackers, d: team 1's defender) and who is
    /// booked with what. A defender's deflection makes him the previous toucher the assist is read from; an
    /// assist only ever goes to a teammate of the scorer.
    /// </summary>
    [Theory]
    [InlineData("a0 a1", "a1", "a0", "")]
    [InlineData("a1 d0", "a1", "", "d0")]
    [InlineData("a0 a1 d0", "a1", "", "d0")]
    [InlineData("d0 a0 a1", "a1", "a0", "")]
    [InlineData("a0 d0 a1 d0", "a1", "", "d0")]
    public void A_defender_who_deflects_into_his_own_goal_is_booked_an_own_goal_and_never_an_assist(string touches, string scorer, string assistant, string ownGoal)
    {
        var match = new PlayMatch(Edition.Soccer, [0, 0, 0, 0, 0, 0]).Start();
        var figures = new Dictionary<string, int> { ["a0"] = match.Team(0)[0], ["a1"] = match.Team(0)[1], ["d0"] = match.Team(1)[0] };
        // The touch records are cleared first, so only the touches named in the row can decide the
        // credits.
        ref BallFields ball = ref match.Frame.GetBallFields();
        (ball.CurrentTouchTeam0, ball.CurrentTouchTeam1, ball.PrevTouchTeam0, ball.PrevTouchTeam1) = (EntityRef.None, EntityRef.None, EntityRef.None, EntityRef.None);
        foreach (string touch in touches.Split(' '))
        {
            ball.RecordTouch(match.Frame, match.FigureOf(figures[touch]));
        }

        // One second is well inside the six-second limit, so a missing assist is due to the order
        // of touches and not to the time.
        ball.SecondsSinceCollectingBall = FP.One;
        ball.RecordPlayerScore(match.Frame, 1, match.Frame.GetGameplayFields().DuelSettingsOf(match.Frame));

        foreach ((string name, int index) in figures)
        {
            FigureFields figure = match.Figure(index);
            // Checks all three figures, including those that must have nothing. The name is in the
            // tuple only so that a failure tells whose numbers are wrong.
            Assert.Equal((name, name == scorer ? 1 : 0, name == assistant ? 1 : 0, name == ownGoal ? 1 : 0),
                (name, figure.NumPoints, figure.NumAssists, figure.NumOwnGoals));
        }
    }

    [Fact]
    public void In_the_last_second_of_the_clock_no_goal_is_detected()
    {
        var match = new PlayMatch(Edition.Soccer, [0, 0, 0, 0, 0, 0]).Start();
        match.ParkAllBut();
        ref GameplayDataDuel duel = ref match.Frame.GetGameplayFields().GameplayData.Duel;
        // Under a second of normal time and no overtime: the ball lies beyond the goal line at
        // 11.75, yet the tick must neither change the state nor add a goal.
        duel.RemainingTime = PlayMatch.Num("0.9");
        duel.RemainingOvertime = FP.Zero;
        match.PlaceBall(FP.Zero, PlayMatch.Num("11.75"), FP.Zero);
        match.Tick();

        Assert.Equal(EGameplayState.Game, match.State);
        Assert.Equal(0, match.Frame.GetGameplayFields().Teams[1].Statistics.Goals);
    }
}
