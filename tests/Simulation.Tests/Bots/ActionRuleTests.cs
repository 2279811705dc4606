/*
 * Runs single bot actions on a hand-arranged BotScene and checks what they leave in the figure's
 * AIData.Input, wait timers and target point. A test places figures, ball and seats first and then
 * calls Update or a static helper directly, so no match tick or brain runs between setup and
 * assertion. Expected directions are built from positions and passed through Input.Encode, which
 * makes the comparison with the stored EncodedDirection exact. Fixed-point limits are written as
 * raw values, 65536 to one unit, so that a case can sit one raw step past a boundary.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Random;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

public class ActionRuleTests
{
    /// <summary>
    /// FPVector2.Zero doubles as the marker for having no target. The first Update therefore picks
    /// a point, resets the 3 s run timer and leaves the direction at 0, and only the second Update
    /// steers.
    /// </summary>
    [Fact]
    public void A_dribble_target_at_the_centre_counts_as_none_and_the_choosing_tick_presses_nothing()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        scene.Place(me, FP.One, FP.Zero);
        scene.GiveBall(me);
        scene.Fields(me).TargetPointScort = FPVector2.Zero;
        scene.Fields(me).TargetPointScortTotSec = FP.FromInt(3);

        new AIActionDribble().Update(scene.Frame, me);

        FPVector2 target = scene.Fields(me).TargetPointScort;
        Assert.Equal(0, scene.Fields(me).AIData.Input.EncodedDirection);
        Assert.Equal(FP.Zero, scene.Fields(me).TargetPointScortTotSec);
        Assert.Equal(FP.One, target.Y);
        // The bot stands at x = 1 and the new point lies less than 1 to the right or at most 1 to
        // the left. InRange includes both ends, so the raw upper bound is one step below 2.
        Assert.InRange(target.X.RawValue, 0, FP.Two.RawValue - 1);

        new AIActionDribble().Update(scene.Frame, me);
        // The direction is measured to the target saved from the first Update, so this fails if
        // the second one picks another point.
        Assert.Equal(Input.Encode(target - scene.PositionOf(me)), scene.Fields(me).AIData.Input.EncodedDirection);
    }

    /// <summary>
    /// The limit itself is allowed: x = 4 stays, while one raw step more falls back to 3, and the
    /// same holds mirrored for -4. The y of 25 must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(4 * 65536, 4 * 65536)]
    [InlineData((4 * 65536) + 1, 3 * 65536)]
    [InlineData(-4 * 65536, -4 * 65536)]
    [InlineData((-4 * 65536) - 1, -3 * 65536)]
    [InlineData(0, 0)]
    public void A_dribble_candidate_beyond_x_4_comes_back_to_3(long xRaw, long expectedRaw)
    {
        FPVector2 kept = AIActionDribble.KeepOffTheSideLines(new FPVector2(FP.FromRaw(xRaw), FP.FromInt(25)));

        Assert.Equal(new FPVector2(FP.FromRaw(expectedRaw), FP.FromInt(25)), kept);
    }

    [Fact]
    public void In_its_own_goal_mouth_a_dribbler_steps_out_sideways_and_slightly_forward()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        FPVector2 own = scene.OwnScorePosition(0);
        scene.Place(me, own.X + FP.One, own.Y + FP.One);
        scene.GiveBall(me);

        FPVector2 candidate = AIActionDribble.GetNewPos(scene.Frame, scene.Ball, me);

        Assert.True(AIActionDribble.InTheGoal(scene.Frame, me));
        // The bot starts 1 to the right of and 1 in front of its own score position. Raw 49152 is
        // 0.75 further sideways and raw 16384 is 0.25 further forward, giving offsets of 1.75 and
        // 1.25.
        Assert.Equal(new FPVector2(own.X + FP.FromRaw(65536 + 49152), own.Y + FP.FromRaw(65536 + 16384)), candidate);
    }

    /// <summary>
    /// With the carrier 6 from the goal, styles 0 and 3 keep 2 away and styles 4 and 5 keep 5. With
    /// the carrier 3 from the goal the distance is 1 for both styles tried.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 2)]
    [InlineData(3, 6, 2)]
    [InlineData(4, 6, 5)]
    [InlineData(5, 6, 5)]
    [InlineData(0, 3, 1)]
    [InlineData(5, 3, 1)]
    public void Against_a_carrier_a_soccer_bot_keeps_off_on_the_goal_side_by_its_style(int style, int ballFromGoal, int keepOff)
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        EntityRef carrier = scene.Team(1)[0];
        FPVector2 own = scene.OwnScorePosition(0);
        scene.Fields(me).AIPlayStyle = style;
        scene.Place(me, FP.FromInt(4), FP.Zero);
        scene.Place(carrier, own.X, own.Y + FP.FromInt(ballFromGoal));
        scene.GiveBall(carrier);

        new AIActionGoToBall().Update(scene.Frame, me);

        // The target lies between the carrier and the defended goal: 6 from the goal with a
        // distance of 2 puts it 4 in front of the goal.
        var target = new FPVector2(own.X, own.Y + FP.FromInt(ballFromGoal - keepOff));
        Assert.Equal(Input.Encode(target - scene.PositionOf(me)), scene.Fields(me).AIData.Input.EncodedDirection);
    }

    /// <summary>
    /// Offsets are relative to the score position, with raw -196608 being -3 and raw 98304 being
    /// 1.5. Style 4 shows the edition's share alone: dy is 0 in soccer and -3 in basketball.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 0, 0)]
    [InlineData(false, 5, 0, 0)]
    [InlineData(false, 1, -196608, -3)]
    [InlineData(true, 4, 0, -3)]
    [InlineData(true, 2, 98304, -6)]
    public void Go_to_score_aims_by_style_and_under_basketball_rules_3_nearer_the_middle(bool basketball, int style, long dxRaw, int dy)
    {
        BotScene scene = BotScene.Of(basketball);
        EntityRef me = scene.Team(0)[0];
        scene.Fields(me).AIPlayStyle = style;
        FPVector2 s = scene.ScorePosition(0);

        FPVector2 target = AIActionGoToScore.Target(scene.Frame, 0, style, basketball);

        Assert.Equal(new FPVector2(s.X + FP.FromRaw(dxRaw), s.Y + dy), target);
    }

    /// <summary>
    /// A style of 0 stands for none chosen yet, so the first Update draws one from 1 to 5 and the
    /// second finds it set.
    /// </summary>
    [Fact]
    public void Idle_picks_a_play_style_once_and_keeps_it()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        scene.Fields(me).AIPlayStyle = 0;

        new AIActionIdle().Update(scene.Frame, me);
        int style = scene.Fields(me).AIPlayStyle;
        // The generator's state after the first pick is compared at the end. An Idle that drew
        // again would shift the random sequence of the whole match, even if it happened to land on
        // the same style.
        RNGSession after = scene.Frame.RNG();
        new AIActionIdle().Update(scene.Frame, me);

        Assert.InRange(style, 1, 5);
        Assert.Equal(style, scene.Fields(me).AIPlayStyle);
        Assert.Equal(after, scene.Frame.RNG());
    }

    /// <summary>
    /// At 25 the bot is still winding up, so it gives no direction and puts the WindingUp marker in
    /// SpecialOffset. At 26 it releases with Special, a direction and an offset from -99 to 99.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    public void A_basketball_bot_shoots_once_its_wind_up_count_reaches_26(int windUp, bool shoots)
    {
        BotScene scene = BotScene.Basketball();
        EntityRef me = scene.Team(0)[0];
        scene.Place(me, FP.Zero, FP.FromInt(3));
        scene.GiveBall(me);
        scene.Fields(me).SpecialWindingUpNumFrames = windUp;

        new AIActionShoot().Update(scene.Frame, me);

        Input input = scene.Fields(me).AIData.Input;
        Assert.Equal(shoots, input.Special);
        Assert.Equal(shoots, input.EncodedDirection != 0);
        if (shoots)
        {
            Assert.InRange(input.SpecialOffset, -99, 99);
        }
        else
        {
            Assert.Equal(AIActionShoot.WindingUp, input.SpecialOffset);
        }
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void An_all_bot_soccer_side_aims_true_only_when_it_trails_by_2_or_more(int deficit, bool onTarget)
    {
        // The aim is random, so ten seeds are tried; each seed gets its own scene and generator.
        for (int seed = 1; seed <= 10; seed++)
        {
            BotScene scene = BotScene.Soccer();
            scene.Frame.RNG() = new RNGSession(seed);
            EntityRef me = scene.Team(1)[0];
            // The rule concerns a side made up of bots alone, so every seat of team 1 is turned
            // into one.
            foreach (EntityRef mate in scene.Team(1))
            {
                scene.MakeSeatHuman(mate, false);
            }

            // Team 1's deficit is the goals in its own goal minus those in the other's.
            scene.Gameplay.Teams[1].Statistics.Goals = Math.Max(deficit, 0);
            // Only one of the two counts is above 0, which keeps goals from going negative: a
            // deficit of 2 gives 2 and 0, a deficit of -1 gives 0 and 1.
            scene.Gameplay.Teams[0].Statistics.Goals = Math.Max(-deficit, 0);
            FPVector2 s = scene.ScorePosition(1);
            scene.Place(me, FP.Zero, FP.Zero);
            Quillon.Lockstep.Random.RNGSession rng = scene.Frame.RNG();
            // An accurate shot varies by up to half a unit around the score position's x.
            // Otherwise the expectation comes from the same helper and seed as the action's bad
            // aim.
            FPVector2 expected = onTarget
                ? new FPVector2(s.X + rng.Next(-FP.Half, FP.Half), s.Y)
                : AIActionShoot_Practice.GetBadlyAimedShotPosition(scene.Frame, s);
            // Working out the expectation can draw from the frame's generator, so it is set back
            // to the seed. Without this the action would draw later numbers and aim elsewhere.
            scene.Frame.RNG() = new RNGSession(seed);

            new AIActionShoot().Update(scene.Frame, me);

            Input input = scene.Fields(me).AIData.Input;
            Assert.True(input.Dash);
            // The bot stands at the origin, so the direction to the target is the target itself.
            Assert.Equal(Input.Encode(expected - FPVector2.Zero), input.EncodedDirection);
            if (!onTarget)
            {
                FP wide = FPMath.Abs(expected.X - s.X);
                // Raw 229376 is 3.5, so a bad shot misses the score position by at least 3 and
                // less than 3.5 on either side.
                Assert.True(wide >= FP.FromInt(3) && wide < FP.FromRaw(229376), $"seed {seed}: {wide} wide");
            }
        }
    }

    /// <summary>
    /// One frame of wind-up is enough for the jump, which is sent as Special; at 0 the bot sends
    /// Dash instead. The two never come together here, and the wait of 0.5 follows both.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void In_basketball_a_bot_jumps_at_a_carrier_winding_up_and_dashes_at_one_that_has_released(int carrierWindUp, bool jumps)
    {
        BotScene scene = BotScene.Basketball();
        EntityRef me = scene.Team(0)[0];
        EntityRef carrier = scene.Team(1)[0];
        // A human seat on the bot's side keeps this from being an all-bot side, which the tackle
        // action treats differently at a loose ball.
        scene.MakeSeatHuman(scene.Team(0)[1], true);
        scene.Place(me, FP.Zero, FP.Zero);
        scene.Place(carrier, FP.Zero, FP.One);
        scene.GiveBall(carrier);
        scene.Fields(carrier).SpecialWindingUpNumFrames = carrierWindUp;

        new AIActionTackle().Update(scene.Frame, me);

        Input input = scene.Fields(me).AIData.Input;
        Assert.Equal(jumps, input.Special);
        Assert.Equal(!jumps, input.Dash);
        Assert.Equal(FP.Half, scene.Fields(me).TimeToWaitTackle);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_a_loose_ball_only_a_side_with_a_human_slides(bool sideHasHuman, bool slides)
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        foreach (EntityRef mate in scene.Team(0))
        {
            scene.MakeSeatHuman(mate, false);
        }

        // The loop has just made the whole side bots, so this seat alone decides whether the side
        // has a human.
        scene.MakeSeatHuman(scene.Team(0)[1], sideHasHuman);
        // 7 marks the timer as untouched: a slide sets it to 0, while a bot that holds back must
        // leave it at 7.
        scene.Fields(me).TimeToWaitTackle = FP.FromInt(7);
        scene.Place(me, FP.Zero, FP.Zero);
        scene.PlaceBall(new FPVector2(FP.One, FP.One));

        new AIActionTackle().Update(scene.Frame, me);

        Assert.Equal(slides, scene.Fields(me).AIData.Input.Dash);
        Assert.Equal(slides ? FP.Zero : FP.FromInt(7), scene.Fields(me).TimeToWaitTackle);
    }

    /// <summary>
    /// The wait of 2 is set even though the ball is loose and no dash follows, so it does not
    /// depend on a tackle having been made.
    /// </summary>
    [Fact]
    public void A_practice_tackle_waits_2_s_even_without_a_carrier()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];

        new AIActionTackle_Practice().Update(scene.Frame, me);

        Assert.False(scene.Fields(me).AIData.Input.Dash);
        Assert.Equal(FP.Two, scene.Fields(me).TimeToWaitTackle);
    }

    [Fact]
    public void A_side_with_one_taken_over_human_is_never_all_bots()
    {
        BotScene scene = BotScene.Soccer();
        foreach (EntityRef figure in scene.Figures)
        {
            scene.MakeSeatHuman(figure, false);
        }

        EntityRef me = scene.Team(0)[0];
        Assert.True(AIActionPass.AllTeammatesAreAI(scene.Frame, me));

        scene.MakeSeatHuman(scene.Team(0)[2], true);
        // The human's figure gets a role as if the bots were steering it. The answer must still be
        // false, because it follows the seat's IsAI flag and not the role.
        scene.Fields(scene.Team(0)[2]).AIData.Role = ERole.Attacker;
        Assert.False(AIActionPass.AllTeammatesAreAI(scene.Frame, me));
        // The other side is still all bots, so the human counts only for his own team.
        Assert.True(AIActionPass.AllTeammatesAreAI(scene.Frame, scene.Team(1)[0]));
    }
}
