/*
 * Checks where a bot without the ball chooses to stand. Each test builds a scene, places figures
 * and ball, and calls ChoosePoint or Update, which leave their result in the figure's own fields:
 * TargetPointScort for the point and TimeToWaitScort for the pause. Support points are held inside
 * limits that differ between basketball and soccer, while cover points are measured from the
 * defended goal. The practice variant limits and covers by its own rules. Where several outcomes
 * are allowed, the tests accept each of them or run through many seeds.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

public class SupportRunTests
{
    /// <summary>
    /// Who holds the ball, seen from the figure under test: nobody, a teammate, or the other team.
    /// </summary>
    public enum Possession
    {
        Loose,
        Side,
        Opponents,
    }

    /// <summary>
    /// Crosses both editions with each possession, giving six cases.
    /// </summary>
    public static TheoryData<bool, Possession> Situations()
    {
        var data = new TheoryData<bool, Possession>();
        foreach (bool basketball in new[] { true, false })
        {
            foreach (Possession possession in Enum.GetValues<Possession>())
            {
                data.Add(basketball, possession);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void A_support_point_never_lies_beyond_the_limits_of_the_edition(bool basketball, Possession possession)
    {
        // Half extents around the centre: 3 by 2 in basketball, 5 by 9 in soccer, with the edge
        // itself allowed.
        FP limitX = FP.FromInt(basketball ? 3 : 5);
        FP limitY = FP.FromInt(basketball ? 2 : 9);
        int checkedPoints = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            BotScene scene = BotScene.Of(basketball);
            EntityRef me = scene.Team(0)[0];
            // Cycles through play styles 1 to 5, so each is used in eight of the forty trials.
            scene.Fields(me).AIPlayStyle = 1 + (trial % 5);
            // Seeding by trial number makes a failing trial repeatable from its message.
            scene.Frame.RNG() = new Quillon.Lockstep.Random.RNGSession(trial + 1);
            // Spreads the ball over x −20 to 20 and y −30 to 30 without randomness. Trial 1 gives
            // (7 − 20, 13 − 30) = (−13, −17).
            var ball = new FPVector2(FP.FromInt((trial * 7 % 41) - 20), FP.FromInt((trial * 13 % 61) - 30));
            scene.Place(me, FP.FromInt((trial * 5 % 21) - 10), FP.FromInt((trial * 11 % 31) - 15));
            if (possession != Possession.Loose)
            {
                // The carrier stands on the ball, far enough from the defended goal that no cover point is taken.
                EntityRef carrier = possession == Possession.Side ? scene.Team(0)[1] : scene.Team(1)[0];
                scene.Place(carrier, ball);
                scene.GiveBall(carrier);
                // A ball this close to the defended goal calls for a cover point, to which these
                // limits do not apply, so the trial is dropped uncounted.
                if (possession == Possession.Opponents && FPVector2.Distance(scene.OwnScorePosition(0), ball) < FP.FromInt(11))
                {
                    continue;
                }
            }
            else
            {
                scene.PlaceBall(ball);
            }

            AIActionScort.ChoosePoint(scene.Frame, me, scene.Ball);

            FPVector2 point = scene.Fields(me).TargetPointScort;
            Assert.True(FPMath.Abs(point.X) <= limitX && FPMath.Abs(point.Y) <= limitY, $"trial {trial}: {point}");
            checkedPoints++;
        }

        // Trials can be skipped, so this floor keeps the test from passing with hardly anything
        // checked.
        Assert.True(checkedPoints >= 10, $"only {checkedPoints} situations were support runs");
    }

    [Theory]
    [InlineData(true, 3, 2)]
    [InlineData(false, 5, 9)]
    public void A_far_ball_puts_the_support_point_on_the_corner_of_the_limits(bool basketball, int x, int y)
    {
        BotScene scene = BotScene.Of(basketball);
        EntityRef me = scene.Team(0)[0];
        scene.Place(me, FP.Zero, FP.Zero);
        // Far outside the limits on both axes, so each coordinate is clamped separately and the
        // point lands on the positive corner.
        scene.PlaceBall(new FPVector2(FP.FromInt(50), FP.FromInt(50)));

        AIActionScort.ChoosePoint(scene.Frame, me, scene.Ball);

        Assert.Equal(new FPVector2(FP.FromInt(x), FP.FromInt(y)), scene.Fields(me).TargetPointScort);
        Assert.Equal(FP.Zero, scene.Fields(me).TargetPointScortTotSec);
        // The wait may be either nothing or raw 98304, which is 1.5.
        Assert.True(scene.Fields(me).TimeToWaitScort == FP.Zero || scene.Fields(me).TimeToWaitScort == FP.FromRaw(98304));
    }

    /// <summary>
    /// With the ball at the centre and the figure at y = −8, the point falls at y = −3. A teammate
    /// too close pushes it one unit further from the ball, to −4.
    /// </summary>
    [Theory]
    [InlineData(false, -3)]
    [InlineData(true, -4)]
    public void A_teammate_within_1_of_a_support_point_moves_it_on_and_an_opponent_does_not(bool teammateOnThePoint, int expectedY)
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        scene.Place(me, FP.Zero, FP.FromInt(-8));
        scene.PlaceBall(FPVector2.Zero);
        // Stands exactly on the expected point, the strongest test that opponents are ignored.
        scene.Place(scene.Team(1)[0], FP.Zero, FP.FromInt(-3));
        if (teammateOnThePoint)
        {
            // Raw −131073, which is 65535 raw from the point and so one step inside the distance
            // of 1.
            scene.Place(scene.Team(0)[1], FP.Zero, FP.FromRaw(-3 * 65536 + 65535));
        }

        AIActionScort.ChoosePoint(scene.Frame, me, scene.Ball);

        Assert.Equal(new FPVector2(FP.Zero, FP.FromInt(expectedY)), scene.Fields(me).TargetPointScort);
    }

    [Fact]
    public void A_cover_point_lies_1_or_2_from_the_own_goal_toward_the_predicted_ball_and_on_the_goal_when_the_ball_is_there()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        EntityRef carrier = scene.Team(1)[0];
        FPVector2 own = scene.OwnScorePosition(0);
        scene.Place(me, FP.FromInt(3), own.Y + FP.FromInt(6));
        // The ball is straight out from the goal, so the cover point must keep the goal's x and
        // differ only in y.
        scene.Place(carrier, own.X, own.Y + FP.FromInt(4));
        scene.GiveBall(carrier);

        AIActionScort.ChoosePoint(scene.Frame, me, scene.Ball);
        FPVector2 point = scene.Fields(me).TargetPointScort;
        Assert.True(point == new FPVector2(own.X, own.Y + 1) || point == new FPVector2(own.X, own.Y + 2), $"cover point {point}");

        // With the ball on the goal there is no direction to move out along, so the point
        // collapses onto the goal.
        scene.Place(carrier, own);
        scene.GiveBall(carrier);
        AIActionScort.ChoosePoint(scene.Frame, me, scene.Ball);
        Assert.Equal(own, scene.Fields(me).TargetPointScort);
    }

    [Fact]
    public void The_side_s_closest_figure_re_plans_every_tick_and_presses_nothing()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        scene.Gameplay.closestPlayerTeam[0] = me;
        // An unfinished wait and an old target are planted so that a figure which kept its plan
        // would still show (4, 4).
        scene.Fields(me).TimeToWaitScort = FP.FromInt(5);
        scene.Fields(me).TargetPointScort = new FPVector2(FP.FromInt(4), FP.FromInt(4));

        new AIActionScort().Update(scene.Frame, me);

        // Code 0 is the one Input.Decode turns into the zero vector, meaning no movement.
        Assert.Equal(0, scene.Fields(me).AIData.Input.EncodedDirection);
        Assert.NotEqual(new FPVector2(FP.FromInt(4), FP.FromInt(4)), scene.Fields(me).TargetPointScort);
    }

    [Fact]
    public void A_practice_support_point_is_limited_in_y_only()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        scene.Place(me, FP.Zero, FP.Zero);
        // Gives the covering role to another figure, so this one takes an ordinary support point.
        scene.Gameplay.farthestPlayerTeam[0] = scene.Team(0)[1];
        scene.PlaceBall(new FPVector2(FP.FromInt(50), FP.FromInt(50)));

        AIActionScort_Practice.ChoosePoint(scene.Frame, me, scene.Ball);

        FPVector2 point = scene.Fields(me).TargetPointScort;
        Assert.Equal(FP.FromInt(9), point.Y);
        Assert.True(point.X > FP.FromInt(40), $"x was limited: {point}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_practice_side_s_farthest_figure_covers_its_goal_whatever_the_possession(int team)
    {
        // Distance, shift and wait may vary with the random state, so twenty seeds are tried for
        // each team.
        for (int seed = 1; seed <= 20; seed++)
        {
            BotScene scene = BotScene.Soccer();
            scene.Frame.RNG() = new Quillon.Lockstep.Random.RNGSession(seed);
            EntityRef me = scene.Team(team)[0];
            FPVector2 own = scene.OwnScorePosition(team);
            scene.Gameplay.farthestPlayerTeam[team] = me;
            scene.Place(scene.Team(team)[1], FP.Zero, FP.Zero);
            // The side's own teammate has the ball at the centre, far from the goal, so covering
            // here comes from being the farthest figure and not from danger.
            scene.GiveBall(scene.Team(team)[1]);

            AIActionScort_Practice.ChoosePoint(scene.Frame, me, scene.Ball);

            FPVector2 point = scene.Fields(me).TargetPointScort;
            FP along = FPMath.Abs(point.Y - own.Y);
            FP wait = scene.Fields(me).TimeToWaitScort;
            if (own.Y > FP.Zero)
            {
                // The goal at positive y: 4 or 5 out, shifted sideways by −5 to +4, with a wait of 2 or 3 s.
                Assert.True(along == FP.FromInt(4) || along == FP.FromInt(5), $"seed {seed}: {point}");
                Assert.InRange(point.X.RawValue, FP.FromInt(-5).RawValue, FP.FromInt(4).RawValue);
                Assert.True(wait == FP.FromInt(2) || wait == FP.FromInt(3), $"seed {seed}: wait {wait}");
            }
            else
            {
                // The goal at negative y is covered more tightly: 1 or 2 out, no sideways shift,
                // and a wait of at most 1.
                Assert.True(along == FP.One || along == FP.Two, $"seed {seed}: {point}");
                Assert.Equal(own.X, point.X);
                Assert.True(wait == FP.Zero || wait == FP.One, $"seed {seed}: wait {wait}");
            }
        }
    }
}
