/*
 * Pins down bot decisions at the edges of their rules. Cases lists named situations, and the
 * theory gives each a fresh scene, lets its setup arrange things around the first figure of team 0
 * and asks the decision once. Separate tests cover what a decision writes back while answering and
 * the static helpers behind the shooting and tackling rules. Clock and Waits bring the match
 * clocks, opponents and wait timers into a known state, so that a case then changes only the value
 * it is about.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

/// <summary>
/// Raw values in the table count 65536 to the unit, so neighbouring cases show on which side a
/// limit falls. 524289 is one step over 8 s and ends a run that exactly 8 s does not; 720896 is
/// exactly 11 s, still too early, and 720897 is enough. 983041 is one step over 15 s. For a
/// teammate near the tutorial spot, offsets of 85196 and 86706 from x = -3.5, about 1.30 and 1.32,
/// lie on either side of the edge.
/// </summary>
public class DecisionTableTests
{
    /// <summary>
    /// The time limit of a run towards a target point, in seconds. A run ends by time only above
    /// it, so a case that starts exactly here still gets its answer from the distance.
    /// </summary>
    private static readonly FP Eight = FP.FromInt(8);

    // The deciding figure is the first of team 0, which attacks the goal at positive y.
    public static TheoryData<DecisionCase> Cases() => new()
    {
        new("arrived point: exactly 8 s on the run still tests the distance", false,
            (s, me) => { s.Fields(me).TargetPointScortTotSec = Eight; s.Fields(me).TargetPointScort = new FPVector2(FP.FromInt(3), FP.FromInt(3)); },
            new HFSMDecisionArrivedPoint(), false),
        new("arrived point: just over 8 s ends the run", false,
            (s, me) => { s.Fields(me).TargetPointScortTotSec = FP.FromRaw(524289); s.Fields(me).TargetPointScort = new FPVector2(FP.FromInt(3), FP.FromInt(3)); },
            new HFSMDecisionArrivedPoint(), true),
        new("arrived point: exactly 0.5 away has not arrived", false,
            (s, me) => { s.Place(me, FP.One, FP.One); s.Fields(me).TargetPointScort = new FPVector2(FP.FromRaw(65536 + 32768), FP.One); },
            new HFSMDecisionArrivedPoint(), false),
        new("arrived point: just inside 0.5 has arrived", false,
            (s, me) => { s.Place(me, FP.One, FP.One); s.Fields(me).TargetPointScort = new FPVector2(FP.FromRaw(65536 + 32767), FP.One); },
            new HFSMDecisionArrivedPoint(), true),
        new("close to score: 2 s left and behind is not almost over", true,
            (s, me) => { Clock(s, FP.FromInt(2)); s.Gameplay.Teams[0].Statistics.Goals = 1; s.Place(me, FP.Zero, FP.FromInt(-7)); },
            new HFSMDecisionCloseToScore(), false),
        new("close to score: 1 s left and behind shoots from anywhere", true,
            (s, me) => { Clock(s, FP.One); s.Gameplay.Teams[0].Statistics.Goals = 1; s.Place(me, FP.Zero, FP.FromInt(-7)); },
            new HFSMDecisionCloseToScore(), true),
        new("close to score: 1 s left and level falls through to the distance test", true,
            (s, me) => { Clock(s, FP.One); s.Place(me, FP.Zero, FP.FromInt(-7)); },
            new HFSMDecisionCloseToScore(), false),
        new("close to score: in range with a clear lane", true,
            (s, me) => { Clock(s, FP.FromInt(60)); s.Place(me, FP.Zero, FP.FromInt(5)); },
            new HFSMDecisionCloseToScore(), true),
        new("close to score: an awake opponent in the lane blocks the shot", true,
            (s, me) => { Clock(s, FP.FromInt(60)); s.Place(me, FP.Zero, FP.FromInt(5)); s.Place(s.Team(1)[0], FP.Zero, FP.FromInt(6)); },
            new HFSMDecisionCloseToScore(), false),
        new("close to score: an opponent stunned for raw 6553 does not block", true,
            (s, me) => { Clock(s, FP.FromInt(60)); s.Place(me, FP.Zero, FP.FromInt(5)); s.Place(s.Team(1)[0], FP.Zero, FP.FromInt(6)); s.Fields(s.Team(1)[0]).TackledTime = FP.FromRaw(6553); },
            new HFSMDecisionCloseToScore(), true),
        new("close to score: a ball held over 15 s is shot from anywhere", false,
            (s, me) => { Clock(s, FP.FromInt(60)); s.Place(me, FP.Zero, FP.FromInt(-9)); s.Fields(me).SecondsPossesingBall = FP.FromRaw(983041); },
            new HFSMDecisionCloseToScore(), true),
        new("close to score: a match without duel data reads its clocks as 0, so a losing side shoots", false,
            (s, me) => { _ = s.Gameplay.GameplayData.Free; s.Gameplay.Teams[0].Statistics.Goals = 1; s.Place(me, FP.Zero, FP.FromInt(-9)); },
            new HFSMDecisionCloseToScore(), true),
        new("mate forward: negated, a figure without teammates", false,
            (s, me) => { foreach (EntityRef mate in s.Team(0).Where(f => f != me)) { s.Fields(mate).TeamID = 1; } },
            new HFSMDecisionMateForward { negateDecision = true }, true),
        new("mate forward: a teammate ahead the way the figure faces", false,
            (s, me) => { Waits(s, me); s.Place(me, FP.Zero, FP.Zero, FP.Zero); s.Place(s.Team(0)[1], FP.FromInt(2), FP.Zero); },
            new HFSMDecisionMateForward(), true),
        new("mate forward: the hold wait is not over", false,
            (s, me) => { Waits(s, me); s.Fields(me).TimeToWaitHasBall = FP.Zero; s.Place(me, FP.Zero, FP.Zero, FP.Zero); s.Place(s.Team(0)[1], FP.FromInt(2), FP.Zero); },
            new HFSMDecisionMateForward(), false),
        new("has ball: negated is false, not true, without a ball", false,
            (s, me) => s.Frame.Destroy(s.Ball),
            new HFSMDecisionHasBall { negateDecision = true }, false),
        new("has ball: negated with a loose ball", false, (s, me) => { }, new HFSMDecisionHasBall { negateDecision = true }, true),
        new("has ball: the carrier", false, (s, me) => s.GiveBall(me), new HFSMDecisionHasBall(), true),
        new("mate has ball: a teammate carries it", false, (s, me) => s.GiveBall(s.Team(0)[1]), new HFSMDecisionMateHasBall(), true),
        new("mate has ball: not when the figure carries it itself", false, (s, me) => s.GiveBall(me), new HFSMDecisionMateHasBall(), false),
        new("can tackle: a loose ball ahead is always out with basketball rules", true,
            (s, me) => { s.Place(me, FP.Zero, FP.Zero); s.PlaceBall(new FPVector2(FP.Zero, FP.FromRaw(98304))); },
            new HFSMDecisionCanTackle(), false),
        new("can tackle: a loose ball ahead in soccer", false,
            (s, me) => { s.Place(me, FP.Zero, FP.Zero); s.PlaceBall(new FPVector2(FP.Zero, FP.FromRaw(98304))); },
            new HFSMDecisionCanTackle(), true),
        new("can tackle: a loose ball when the attacked goal lies at y = 0", false,
            (s, me) => { s.UseFlatPitch(); s.Place(me, FP.Zero, FP.Zero); s.PlaceBall(new FPVector2(FP.Zero, FP.FromRaw(98304))); },
            new HFSMDecisionCanTackle(), false),
        new("can tackle: an opponent carrying near the defended goal, within reach", false,
            (s, me) => { s.Place(s.Team(1)[0], FP.Zero, FP.FromInt(-9)); s.GiveBall(s.Team(1)[0]); s.Place(me, FP.Zero, FP.FromRaw(-9 * 65536 - 32768)); },
            new HFSMDecisionCanTackle(), true),
        new("can tackle: never a teammate", false,
            (s, me) => { s.Place(s.Team(0)[1], FP.Zero, FP.FromInt(-9)); s.GiveBall(s.Team(0)[1]); s.Place(me, FP.Zero, FP.FromRaw(-9 * 65536 - 32768)); },
            new HFSMDecisionCanTackle(), false),
        new("is AI active: a human idle for exactly 11 s is not yet", false,
            (s, me) => { s.MakeSeatHuman(me, true); s.Seat(me).InactiveTime = FP.FromRaw(720896); },
            new HFSMDecisionIsAIActive(), false),
        new("is AI active: a human idle for just over 11 s", false,
            (s, me) => { s.MakeSeatHuman(me, true); s.Seat(me).InactiveTime = FP.FromRaw(720897); },
            new HFSMDecisionIsAIActive(), true),
        new("is AI active: a bot's seat", false, (s, me) => s.MakeSeatHuman(me, false), new HFSMDecisionIsAIActive(), true),
        new("role selected: the figure's own role", false, (s, me) => s.Fields(me).AIData.Role = ERole.Attacker, new HFSMDecisionRoleSelected { Role = ERole.Attacker }, true),
        new("role selected: another role", false, (s, me) => s.Fields(me).AIData.Role = ERole.Attacker, new HFSMDecisionRoleSelected { Role = ERole.GoalKeeper }, false),
        new("rush ends: a dash at exactly 0", false, (s, me) => s.Fields(me).DashTime = FP.Zero, new HFSMDecisionRushEnds(), true),
        new("rush ends: not while the dash has raw 1 left", false, (s, me) => s.Fields(me).DashTime = FP.FromRaw(1), new HFSMDecisionRushEnds(), false),
        new("wait pass finish: at 0", false, (s, me) => s.Fields(me).TimeToWaitPass = FP.Zero, new HFSMDecisionTimeWaitPassFinish(), true),
        new("wait scort finish: not with raw 1 left", false, (s, me) => s.Fields(me).TimeToWaitScort = FP.FromRaw(1), new HFSMDecisionTimeWaitScortFinish(), false),
        new("wait tackle finish: below 0", false, (s, me) => s.Fields(me).TimeToWaitTackle = FP.MinusOne, new HFSMDecisionTimeWaitTackleFinish(), true),
        new("can pass tutorial: both waits over and an opponent on the pitch", false,
            (s, me) => { Waits(s, me); s.Fields(me).TargetPointScort = FPVector2.One; },
            new HFSMDecisionCanPassTutorial(), true),
        new("can pass tutorial: the hold wait at exactly 0 is not over", false,
            (s, me) => { Waits(s, me); s.Fields(me).TimeToWaitHasBall = FP.Zero; },
            new HFSMDecisionCanPassTutorial(), false),
        new("mate in scoring position tutorial: a teammate just inside the spot", false,
            (s, me) => s.Place(s.Team(0)[1], FP.FromRaw(-229376 + 85196), FP.FromRaw(425984)),
            new HFSMDecisionMateInScoringPositionTutorial(), true),
        new("mate in scoring position tutorial: a teammate just outside the spot", false,
            (s, me) => s.Place(s.Team(0)[1], FP.FromRaw(-229376 + 86706), FP.FromRaw(425984)),
            new HFSMDecisionMateInScoringPositionTutorial(), false),
        new("closest ball: the side's closest figure", false, (s, me) => s.Gameplay.closestPlayerTeam[0] = me, new HFSMDecisionClosestBall(), true),
        new("closest ball: negated for the side's closest figure", false, (s, me) => s.Gameplay.closestPlayerTeam[0] = me, new HFSMDecisionClosestBall { negateDecision = true }, false),
        new("gameplay active: in play", false, (s, me) => { }, new HFSMDecisionGameplayActive(), true),
        new("gameplay active: not while a goal is celebrated", false, (s, me) => s.Gameplay.State = EGameplayState.Score, new HFSMDecisionGameplayActive(), false),
        new("change state: always", false, (s, me) => { }, new HFSMDecisionChangeState(), true),
    };

    /// <summary>
    /// The runner shows a case by DecisionCase.ToString, so its name is what identifies a failure
    /// and should stay distinct.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_decision_answers_its_edge_case(DecisionCase c)
    {
        // Setups destroy the ball, move figures to the other team or switch the pitch. A new clone
        // per case keeps that from reaching the next one.
        BotScene scene = BotScene.Of(c.Basketball);
        // Setups take Team(0)[1] as a teammate, which works only as long as the deciding figure is
        // index 0.
        EntityRef me = scene.Team(0)[0];
        // Order within a setup counts: Clock moves all of team 1 away, so an opponent meant to
        // block has to be placed after it, and a carrier has to be placed before GiveBall.
        c.Setup(scene, me);
        // Negation is not a plain reversal. HasBall with negateDecision answers true for a loose
        // ball, but false when the ball entity is gone.
        Assert.Equal(c.Expected, c.Decision.Decide(scene.Frame, me));
    }

    /// <summary>
    /// Decide changes the figure as well as answering, so asking twice is not the same as asking
    /// once.
    /// </summary>
    [Fact]
    public void Arrived_point_advances_the_run_timer_until_arrival_and_then_clears_the_point()
    {
        BotScene scene = BotScene.Soccer();
        EntityRef me = scene.Team(0)[0];
        ref FigureFields fields = ref scene.Fields(me);
        fields.TargetPointScort = new FPVector2(FP.FromInt(3), FP.FromInt(3));
        // Starting exactly at the limit lets two calls cover both outcomes: the first is not yet
        // over it, and the tick time it adds puts the second one over.
        fields.TargetPointScortTotSec = Eight;
        var decision = new HFSMDecisionArrivedPoint();

        // The figure stands at y = 30, far from (3, 3), so the distance test cannot end the run
        // here.
        Assert.False(decision.Decide(scene.Frame, me));
        Assert.Equal(Eight + scene.Frame.DeltaTime(), scene.Fields(me).TargetPointScortTotSec);
        Assert.True(decision.Decide(scene.Frame, me));
        // Both values have to go back to zero together. A zero point means no target, and a timer
        // left above 8 would end the next run at once.
        Assert.Equal(FPVector2.Zero, scene.Fields(me).TargetPointScort);
        Assert.Equal(FP.Zero, scene.Fields(me).TargetPointScortTotSec);
    }

    /// <summary>
    /// A match in free mode has no duel clocks. The helper has to treat them as 0, which makes the
    /// game almost over, and must not turn the record into a duel while looking.
    /// </summary>
    [Fact]
    public void Game_almost_over_reads_a_match_without_duel_data_as_zero_clocks_and_leaves_its_record_as_it_was()
    {
        BotScene scene = BotScene.Soccer();
        // The value is thrown away because the access itself matters: it makes FREE the active
        // field of the record.
        _ = scene.Gameplay.GameplayData.Free;
        // Taken after the switch to FREE, so the comparison covers only what GameAlmostOver does.
        ulong before = scene.Frame.CalculateChecksum();

        Assert.True(HFSMDecisionCloseToScore.GameAlmostOver(scene.Frame));
        Assert.Equal(GameplayData.FREE, scene.Gameplay.GameplayData.Field);
        // A helper that read its clocks through Duel would switch the active field, and a question
        // would have altered the state that the checksum covers.
        Assert.Equal(before, scene.Frame.CalculateChecksum());
    }

    /// <summary>
    /// Raw 78643 is about 1.2 s and raw 72089 about 1.1 s. The basketball row gives 50. In the
    /// soccer rows a slide of 78643 reaches 11, and one step shorter falls to the style's value. A
    /// slide of 72089 at speed 4 or less gives 1, while one raw step more in speed or time goes
    /// back to the style: 9 for style 1, 1 for style 2, 4 for style 3 and 2 for styles 0 and 5.
    /// </summary>
    [Theory]
    [InlineData(0, 60 * 65536, 0, true, 50)]
    [InlineData(1, 78643, 0, false, 11)]
    [InlineData(1, 78642, 0, false, 9)]
    [InlineData(3, 72089, 262144, false, 1)]
    [InlineData(3, 72089, 262145, false, 4)]
    [InlineData(1, 72090, 65536, false, 9)]
    [InlineData(2, 72090, 65536, false, 1)]
    [InlineData(3, 78642, 65536, false, 4)]
    [InlineData(0, 72090, 65536, false, 2)]
    [InlineData(5, 72090, 65536, false, 2)]
    public void Tackle_reach_follows_the_slide_and_the_play_style(int style, long dashSecondsRaw, long dashSpeedRaw, bool basketball, int expected)
    {
        Assert.Equal(FP.FromInt(expected), HFSMDecisionCanTackle.GetMaxDistance(style, FP.FromRaw(dashSecondsRaw), FP.FromRaw(dashSpeedRaw), basketball));
    }

    /// <summary>
    /// Sets the time left and clears the shooting lane by moving all opponents to one far corner. A
    /// case wanting a blocker places it afterwards: with the bot at (0, 5), an opponent at (0, 6)
    /// stops the shot.
    /// </summary>
    private static void Clock(BotScene scene, FP remaining)
    {
        // Going through Duel makes it the active record, and the reference writes straight into
        // the frame.
        ref GameplayDataDuel duel = ref scene.Gameplay.GameplayData.Duel;
        duel.RemainingTime = remaining;
        // Overtime stays well above 0, so that only the remaining time can make the match look
        // almost over.
        duel.RemainingOvertime = FP.FromInt(30);
        foreach (EntityRef figure in scene.Team(1))
        {
            scene.Place(figure, FP.FromInt(-20), FP.FromInt(-20));
        }
    }

    /// <summary>
    /// Ends both waits for a figure. A case about an unfinished wait calls this first and then sets
    /// that timer again.
    /// </summary>
    private static void Waits(BotScene scene, EntityRef me)
    {
        scene.Fields(me).TimeToWaitPass = FP.Zero;
        // The pass wait is over at 0, but the hold wait only below 0. Raw -1 is the largest value
        // that meets this, and cases that put it back to 0 expect a refusal.
        scene.Fields(me).TimeToWaitHasBall = FP.FromRaw(-1);
    }
}
