/*
 * Moves a figure that is off the ball by planning a point, storing it in the figure's fields and
 * running to it on later ticks. Update either calls ChoosePoint, which writes the point and a
 * wait, or runs to the stored point; it never does both in one tick. ChoosePoint covers the own
 * goal or asks SupportPoint for a place that CheckPlaceIsFree accepts. The random draws come from
 * the frame's generator, so their number and order are part of the simulation's result.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>
/// Off the ball: a support point near the ball when the side has it or nobody threatens, a cover point in
/// front of the own goal when the opponents come close. The side's closest figure re-plans every tick and so
/// stands, leaving the ball to the graph's other states.
/// </summary>
public sealed class AIActionScort : AIAction
{
    /// <summary>
    /// Each try steps one unit further from the ball, so the tries cover distances 3 to 13 before
    /// any shift. The practice action uses the same count.
    /// </summary>
    public const int Tries = 11;
    private static readonly FP NarrowCoverRadius = FP.FromInt(5);
    private static readonly FP WideCoverRadius = FP.FromInt(10);
    private static readonly FP FreeRadiusSquared = FP.One;
    private static readonly FP CoverWait = FP.One;
    private static readonly FP SupportWait = FP.FromRaw(98304);
    private static readonly FP CourtLimitX = FP.FromInt(3);
    private static readonly FP CourtLimitY = FP.FromInt(2);
    private static readonly FP PitchLimitX = FP.FromInt(5);
    private static readonly FP PitchLimitY = FP.FromInt(9);

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        // A wait above zero holds the plan, except for the closest figure. When a plan draws a
        // wait of zero, the next run plans again instead of running.
        if (BotQueries.HasBall(frame, out EntityRef ball) && (fields.TimeToWaitScort <= FP.Zero || IsClosestToBall(frame, entity)))
        {
            ChoosePoint(frame, entity, ball);
            return;
        }

        if (BotQueries.State(frame) == EGameplayState.Score)
        {
            return;
        }

        BotQueries.RunTo(ref fields, BotQueries.Position(frame, entity), fields.TargetPointScort);
    }

    public static bool IsClosestToBall(Frame frame, EntityRef entity)
    {
        if (!frame.HasSingleton<GameplayFields>())
        {
            return false;
        }

        int team = frame.Get<FigureFields>(entity).TeamID;
        // The cast turns a negative team into a huge number, so one comparison keeps both bad ends
        // out of the array.
        return (uint)team < Constants.TEAMS && frame.GetGameplayFields().closestPlayerTeam[team] == entity;
    }

    /// <summary>Only teammates make a place unfree: a bot may run onto an opponent's spot.</summary>
    public static bool CheckPlaceIsFree(Frame frame, FPVector2 point, EntityRef entity)
    {
        int team = frame.Get<FigureFields>(entity).TeamID;
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            // The comparison is strict: a teammate exactly 1 away leaves the place free.
            if (other.IsValid && other != entity && frame.Get<FigureFields>(other).TeamID == team
                && FPVector2.DistanceSquared(BotQueries.Position(frame, other), point) < FreeRadiusSquared)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Picks the next point and its wait, and stores them; the figure presses nothing in this tick.</summary>
    public static void ChoosePoint(Frame frame, EntityRef entity, EntityRef ball)
    {
        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 p = BotQueries.Position(frame, entity);
        EntityRef controller = BotQueries.Controller(frame);
        bool sideHasBall = controller.IsValid && frame.Get<FigureFields>(controller).TeamID == fields.TeamID;
        // With a loose ball both flags are false, which leads to the support point without any
        // shift.
        bool opponentsHaveBall = controller.IsValid && !sideHasBall;
        FPVector2 s = Field.GetScorePosition(frame, fields.TeamID);
        FP g = s.Y - p.Y;
        FPVector2 own = Field.GetOwnScorePosition(frame, fields.TeamID);
        FPVector2 predicted = AIActionGoToBall.GetBallPredictedLocation(frame, ball, p);
        FP r = FPVector2.Distance(own, predicted);
        FP coverRadius = fields.AIPlayStyle == 1 ? NarrowCoverRadius : WideCoverRadius;

        FPVector2 point;
        FP wait;
        // With the own goal at (0, -12) and the ball expected at (0, -4), the distance is 8: play
        // style 1 still supports, while the others cover at (0, -11) or (0, -10).
        if (opponentsHaveBall && r < coverRadius)
        {
            int k = frame.RNG().Next(0, 100) > 49 ? 1 : 2;
            point = own + (predicted - own).Normalized * k;
            wait = frame.RNG().Next(0, 100) > 49 ? CoverWait : FP.Zero;
        }
        else
        {
            point = SupportPoint(frame, entity, p, predicted, g, sideHasBall, opponentsHaveBall, fields.AIPlayStyle);
            wait = frame.RNG().Next(0, 100) > 49 ? SupportWait : FP.Zero;
        }

        // Point, total and wait are written together, so a new point never inherits the time
        // values of the one before.
        fields.TargetPointScort = point;
        fields.TargetPointScortTotSec = FP.Zero;
        fields.TimeToWaitScort = wait;
    }

    private static FPVector2 SupportPoint(Frame frame, EntityRef entity, FPVector2 p, FPVector2 ball, FP g, bool sideHasBall, bool opponentsHaveBall, int playStyle)
    {
        bool basketball = BotQueries.IsBasketball(frame);
        FP limitX = basketball ? CourtLimitX : PitchLimitX;
        FP limitY = basketball ? CourtLimitY : PitchLimitY;
        FPVector2 x = ball;
        for (int i = 0; i < Tries; i++)
        {
            FPVector2 v = (ball - p).Normalized.Normalized;
            // The place lies on the figure's side of the ball. On the pitch, with the ball at (0,
            // 0), the figure at (0, -6), its own side in possession and the goal at positive y,
            // the first try is (0, -3), shifted to y = 2; the next gives y = 1.
            x = ball - v * (3 + i);
            if (sideHasBall)
            {
                x.Y += g > FP.Zero ? FP.FromInt(5) : FP.FromInt(-5);
                // Styles 4 and up run to the positive x side and lower ones to the negative, which
                // spreads the supporters.
                x.X += playStyle >= 4 ? frame.RNG().Next(2, 6) : frame.RNG().Next(-6, -2);
            }
            else if (opponentsHaveBall)
            {
                x.Y += g > FP.Zero ? FP.FromInt(-5) : FP.FromInt(5);
                // Here x is replaced, not shifted: the figure drops 5 towards its own goal and
                // stays near the middle.
                x.X = frame.RNG().Next(FP.MinusOne, FP.One);
            }

            // Clamped before the test, so the place checked is the one returned.
            x = BotQueries.Clamp(x, limitX, limitY);
            if (CheckPlaceIsFree(frame, x, entity))
            {
                return x;
            }
        }

        // When each try was taken, the last one is used although a teammate is there.
        return x;
    }
}
