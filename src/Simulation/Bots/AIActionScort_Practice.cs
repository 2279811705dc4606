/*
 * Plans and runs the practice bot's movement off the ball, using the same stored point, total and
 * wait as the match version. Update plans when there is a ball and the wait has run out, and
 * otherwise runs to the stored point, with no exception for the closest figure. ChoosePoint covers
 * or supports, and its cover distances and waits depend on which end the own goal is at.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The practice bot's runs: planned from where the ball is, not where it goes, and the side's last man always covers.</summary>
public sealed class AIActionScort_Practice : AIAction
{
    private static readonly FP NarrowCoverRadius = FP.FromInt(5);
    private static readonly FP WideCoverRadius = FP.FromInt(10);
    private static readonly FP Scatter = FP.FromInt(3);
    private static readonly FP LimitY = FP.FromInt(9);
    private static readonly FP SupportWait = FP.FromRaw(163840);

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        if (BotQueries.HasBall(frame, out EntityRef ball) && fields.TimeToWaitScort <= FP.Zero)
        {
            ChoosePoint(frame, entity, ball);
            return;
        }

        BotQueries.RunTo(ref fields, BotQueries.Position(frame, entity), fields.TargetPointScort);
    }

    /// <summary>The same test as the match brain's: only teammates make a place unfree.</summary>
    public static bool CheckPlaceIsFree(Frame frame, FPVector2 point, EntityRef entity) =>
        AIActionScort.CheckPlaceIsFree(frame, point, entity);

    public static void ChoosePoint(Frame frame, EntityRef entity, EntityRef ball)
    {
        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 p = BotQueries.Position(frame, entity);
        EntityRef controller = BotQueries.Controller(frame);
        bool sideHasBall = controller.IsValid && frame.Get<FigureFields>(controller).TeamID == fields.TeamID;
        FPVector2 s = Field.GetScorePosition(frame, fields.TeamID);
        FPVector2 own = Field.GetOwnScorePosition(frame, fields.TeamID);
        FPVector2 b = BotQueries.BallPosition(frame, ball);
        FP r = FPVector2.Distance(own, b);
        FP coverRadius = fields.AIPlayStyle == 1 ? NarrowCoverRadius : WideCoverRadius;
        // The team is range-checked before it indexes the array; without the singleton or with a
        // bad team nobody counts as farthest.
        bool farthest = frame.HasSingleton<GameplayFields>() && (uint)fields.TeamID < Constants.TEAMS
            && frame.GetGameplayFields().farthestPlayerTeam[fields.TeamID] == entity;

        FPVector2 point;
        FP wait;
        // A loose ball near the own goal is enough to cover here. The farthest figure covers at
        // any distance, even while its own side has the ball.
        if ((r < coverRadius && !sideHasBall) || farthest)
        {
            FPVector2 n = (b - own).Normalized;
            // Both draws are made before the end is known, so the positive end takes five draws
            // and the other two. Moving them would shift each later random result.
            int nearDraw = frame.RNG().Next(0, 100);
            int waitDraw = frame.RNG().Next(0, 100);
            if (own.Y > FP.Zero)
            {
                // With the own goal at (0, 12) and the ball at (0, 4) the point is (0, 8) or (0,
                // 7) before the sideways scatter; at the other end the figure stays 1 or 2 out.
                point = own + n * (frame.RNG().Next(0, 100) > 49 ? 4 : 5);
                wait = frame.RNG().Next(0, 100) > 49 ? FP.FromInt(3) : FP.FromInt(2);
                point.X += frame.RNG().Next(-5, 5);
            }
            else
            {
                point = own + n * (nearDraw > 49 ? 1 : 2);
                wait = waitDraw > 49 ? FP.One : FP.Zero;
            }
        }
        else
        {
            FP shiftY = sideHasBall ? (s.Y - p.Y > FP.Zero ? Scatter : -Scatter) : FP.Zero;
            // The compiler can't tell that the loop runs at least once, so the point needs a value
            // here.
            point = b;
            for (int i = 0; i < AIActionScort.Tries; i++)
            {
                FPVector2 v = (b - p).Normalized.Normalized;
                // Starts 3 from the ball on the figure's side, then is scattered by up to 3 on
                // both axes; y is clamped to 9 either way. If no try is free, the last point
                // stands.
                point = b - v * (3 + i);
                point.Y += shiftY;
                point.X += frame.RNG().Next(-Scatter, Scatter);
                point.Y += frame.RNG().Next(-Scatter, Scatter);
                point.Y = FPMath.Clamp(point.Y, -LimitY, LimitY);
                if (CheckPlaceIsFree(frame, point, entity))
                {
                    break;
                }
            }

            wait = frame.RNG().Next(0, 100) > 49 ? SupportWait : FP.Zero;
        }

        fields.TargetPointScort = point;
        fields.TargetPointScortTotSec = FP.Zero;
        fields.TimeToWaitScort = wait;
    }
}
