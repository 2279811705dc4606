/*
 * Pins down when a bot passes, to whom and in which direction. Each case calls Setup, moves
 * figures or changes their stun, dash and human flags, then asks AIActionPass for an answer.
 * GetPassDirection returns the unnormalised offset to the target, or the zero vector when there is
 * no pass, so most cases only compare against zero. The last theory asks IsPassingTooFarBackwards
 * directly. Raw values count 65536 to the unit, which lets the cases sit one step on either side
 * of a threshold.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

/// <summary>The passer is team 0's first figure at the centre spot, facing along x; the opponents wait far away unless a case moves one.</summary>
public class PassRuleTests
{
    /// <summary>
    /// The bounds are exclusive and depend on the receiver: a bot passes the check at 5 and 14 but
    /// not at 4 or 15, a human at 3 and 19 but not at 2 or 20.
    /// </summary>
    [Theory]
    [InlineData(true, 4, false)]
    [InlineData(true, 5, true)]
    [InlineData(true, 14, true)]
    [InlineData(true, 15, false)]
    [InlineData(false, 2, false)]
    [InlineData(false, 3, true)]
    [InlineData(false, 19, true)]
    [InlineData(false, 20, false)]
    public void A_receiver_must_stand_strictly_inside_the_pass_range(bool receiverIsBot, int distance, bool passes)
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        // Must come after Setup, which marks the whole team as bots.
        Receiver(scene, first, receiverIsBot);
        scene.Place(first, FP.FromInt(distance), FP.Zero);
        // About 56 units away, beyond either range, so the second teammate cannot be chosen in
        // place of the first.
        scene.Place(second, FP.FromInt(-40), FP.FromInt(-40));

        FPVector2 direction = AIActionPass.GetPassDirection(scene.Frame, passer);

        // The passer stands still at the origin, so no lead is added and the direction equals the
        // receiver's position.
        Assert.Equal(passes ? new FPVector2(FP.FromInt(distance), FP.Zero) : FPVector2.Zero, direction);
    }

    /// <summary>
    /// Raw 6552 is just under a tenth of a unit, and a single raw step more rules the receiver out.
    /// </summary>
    [Theory]
    [InlineData(6552, true)]
    [InlineData(6553, false)]
    public void A_receiver_stunned_up_to_raw_6552_is_still_a_candidate(long stunRaw, bool passes)
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        scene.Place(first, FP.FromInt(6), FP.Zero);
        scene.Place(second, FP.FromInt(-40), FP.FromInt(-40));
        scene.Fields(first).TackledTime = FP.FromRaw(stunRaw);

        Assert.Equal(passes, AIActionPass.GetPassDirection(scene.Frame, passer) != FPVector2.Zero);
    }

    /// <summary>
    /// Columns are the failure label, the blocker's raw stun, its raw dash time, whether it is a
    /// teammate, and whether the pass must be withheld. The stun threshold is the same one that
    /// decides who may receive.
    /// </summary>
    public static TheoryData<string, long, long, bool, bool> Lanes() => new()
    {
        { "an awake, standing opponent blocks", 0, 0, false, true },
        { "an opponent stunned for raw 6552 blocks", 6552, 0, false, true },
        { "an opponent stunned for raw 6553 does not", 6553, 0, false, false },
        { "a dashing opponent does not", 0, 1, false, false },
        { "a teammate that is not the receiver blocks", 0, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Who_blocks_a_passing_lane(string who, long stunRaw, long dashRaw, bool teammate, bool blocked)
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        scene.Place(first, FP.FromInt(8), FP.Zero);
        EntityRef blocker = teammate ? second : scene.Team(1)[0];
        // A teammate blocker is the second figure itself, so it is sent away only when an opponent
        // does the blocking.
        if (!teammate)
        {
            scene.Place(second, FP.FromInt(-40), FP.FromInt(-40));
        }

        // Closer than a bot receiver may be, so the teammate is no candidate itself.
        scene.Place(blocker, FP.FromRaw(229376), FP.FromRaw(32768));
        scene.Fields(blocker).TackledTime = FP.FromRaw(stunRaw);
        scene.Fields(blocker).DashTime = FP.FromRaw(dashRaw);

        FPVector2 direction = AIActionPass.GetPassDirection(scene.Frame, passer);

        // The receiver at 8 is acceptable by itself, so a zero direction can be put down to the
        // blocker.
        Assert.True(blocked == (direction == FPVector2.Zero), who);
    }

    [Fact]
    public void With_two_acceptable_receivers_the_first_in_figure_order_wins_whatever_the_distances()
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        scene.Place(first, FP.FromInt(12), FP.Zero);
        scene.Place(second, FP.Zero, FP.FromInt(5));

        // The second receiver is nearer, 5 against 12, yet loses because it comes later in the
        // team list.
        Assert.Equal(new FPVector2(FP.FromInt(12), FP.Zero), AIActionPass.GetPassDirection(scene.Frame, passer));

        // Taking the first away shows that the second was acceptable all along, so order alone
        // decided the earlier result.
        scene.Place(first, FP.FromInt(-40), FP.FromInt(-40));
        Assert.Equal(new FPVector2(FP.Zero, FP.FromInt(5)), AIActionPass.GetPassDirection(scene.Frame, passer));
    }

    [Fact]
    public void A_drifting_passer_leads_the_receiver_along_the_way_it_faces()
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        // Turned a quarter turn, the receiver faces along y while the passer drifts along x, so a
        // lead in y can only follow the receiver's facing.
        scene.Place(first, FP.FromInt(6), FP.Zero, FP.PiOver2);
        scene.Place(second, FP.FromInt(-40), FP.FromInt(-40));
        scene.Fields(passer).VelocityInertia = new FPVector2(FP.FromInt(3), FP.Zero);

        FPVector2 direction = AIActionPass.GetPassDirection(scene.Frame, passer);

        // Two raw units of slack absorb fixed-point rounding in x.
        Assert.InRange(direction.X.RawValue, FP.FromInt(6).RawValue - 2, FP.FromInt(6).RawValue + 2);
        Assert.True(direction.Y > FP.One, $"the lead along the receiver's facing was {direction.Y}");
    }

    /// <summary>
    /// A clearance needs all three conditions together, and the failing rows each lack at least
    /// one. The distance argument is a selector: 1 gives raw 131071, one step short of 2 units,
    /// while 0 and 2 both give exactly 2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 0, false)]
    [InlineData(true, true, 1, true)]
    [InlineData(true, true, 2, false)]
    [InlineData(true, false, 1, false)]
    public void Without_a_receiver_only_a_side_with_a_human_clears_and_only_from_a_dashing_opponent_closer_than_2(bool sideHasHuman, bool opponentDashing, int opponentDistance, bool clears)
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        scene.Place(first, FP.FromInt(-40), FP.FromInt(-40));
        scene.Place(second, FP.FromInt(-40), FP.FromInt(40));
        // The human is a teammate out of range, so the passer itself stays a bot.
        scene.MakeSeatHuman(second, sideHasHuman);
        EntityRef opponent = scene.Team(1)[0];
        scene.Place(opponent, opponentDistance == 1 ? FP.FromRaw(131071) : FP.FromRaw(131072), FP.Zero);
        scene.Fields(opponent).DashTime = opponentDashing ? FP.One : FP.Zero;

        FPVector2 direction = AIActionPass.GetPassDirection(scene.Frame, passer);

        Assert.Equal(clears, direction != FPVector2.Zero);
        if (clears)
        {
            // The passer stands at x = 0, so it clears to the left side line, slightly forward (its goal is at positive y).
            Assert.Equal(FP.FromRaw(-49152), direction.X);
            // Either forward part is accepted, about 0.1 or about a third.
            Assert.True(direction.Y == FP.FromRaw(6553) || direction.Y == FP.FromRaw(21845), $"forward part {direction.Y}");
        }
    }

    [Fact]
    public void A_clearance_is_not_made_when_the_dash_is_already_pressed()
    {
        (BotScene scene, EntityRef passer, EntityRef first, EntityRef second) = Setup();
        scene.Place(first, FP.FromInt(-40), FP.FromInt(-40));
        scene.Place(second, FP.FromInt(-40), FP.FromInt(40));
        scene.MakeSeatHuman(second, true);
        scene.Place(scene.Team(1)[0], FP.One, FP.Zero);
        scene.Fields(scene.Team(1)[0]).DashTime = FP.One;
        // Everything else matches a situation that clears, so the pressed dash alone must suppress
        // it.
        scene.Fields(passer).AIData.Input.Dash = true;

        Assert.Equal(FPVector2.Zero, AIActionPass.GetPassDirection(scene.Frame, passer));
    }

    /// <summary>
    /// Far from the goal, one unit back is already too far. From y = 5 a bot may be 2 behind but
    /// not 3, and a human seat 3 but not 4.
    /// </summary>
    [Theory]
    [InlineData(-15, -15, true, false)]
    [InlineData(-15, -16, true, true)]
    [InlineData(5, 3, true, false)]
    [InlineData(5, 2, true, true)]
    [InlineData(5, 2, false, false)]
    [InlineData(5, 1, false, true)]
    public void Near_the_attacked_goal_a_pass_may_go_back_by_the_margin_far_from_it_never(int passerY, int receiverY, bool receiverSeatIsBot, bool tooFar)
    {
        // Team 0 attacks the goal at y = 11: from y = 5 the passer is 6 from it, from y = −15 it is 26.
        (BotScene scene, EntityRef passer, EntityRef first, _) = Setup();
        scene.Place(passer, FP.Zero, FP.FromInt(passerY));
        // The sideways offset does not count: at y = −15 this receiver is about 26.5 from the goal
        // against the passer's 26, and still is not too far back.
        scene.Place(first, FP.FromInt(5), FP.FromInt(receiverY));
        scene.MakeSeatHuman(first, !receiverSeatIsBot);

        Assert.Equal(tooFar, AIActionPass.IsPassingTooFarBackwards(scene.Frame, passer, first));
    }

    /// <summary>
    /// Needs at least three figures in team 0. Teammates are not positioned here, so each test must
    /// place those that matter.
    /// </summary>
    private static (BotScene Scene, EntityRef Passer, EntityRef First, EntityRef Second) Setup()
    {
        BotScene scene = BotScene.Soccer();
        List<EntityRef> team = scene.Team(0);
        EntityRef passer = team[0];
        scene.Place(passer, FP.Zero, FP.Zero);
        foreach (EntityRef figure in team)
        {
            Receiver(scene, figure, true);
        }

        return (scene, passer, team[1], team[2]);
    }

    /// <summary>
    /// Writes the figure's flag and its seat together so that the two agree on who is a bot.
    /// </summary>
    private static void Receiver(BotScene scene, EntityRef figure, bool bot)
    {
        scene.Fields(figure).IsAIPlayer = bot;
        scene.MakeSeatHuman(figure, !bot);
    }
}
