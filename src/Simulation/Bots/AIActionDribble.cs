using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Carries the ball to a free spot just ahead, chosen once per run and held until the run ends.</summary>
public sealed class AIActionDribble : AIAction
{
    private const int Tries = 10;
    private static readonly FP InGoalDistance = FP.FromInt(3);
    private static readonly FP SideStep = FP.FromRaw(49152);
    private static readonly FP ForwardStep = FP.FromRaw(16384);
    private static readonly FP SideLimit = FP.FromInt(4);
    private static readonly FP SideFallback = FP.FromInt(3);
    private static readonly FP FreeRadiusSquared = FP.One;

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        if (BotQueries.HasBall(frame, out EntityRef ball) && fields.TargetPointScort == FPVector2.Zero)
        {
            fields.TargetPointScortTotSec = FP.Zero;
            fields.TargetPointScort = GetNewPos(frame, ball, entity);
            return;
        }

        BotQueries.RunTo(ref fields, BotQueries.Position(frame, entity), fields.TargetPointScort);
    }

    /// <summary>Near the own goal the figure turns out of it; elsewhere it looks one step ahead, a little to either side.</summary>
    public static FPVector2 GetNewPos(Frame frame, EntityRef ball, EntityRef entity)
    {
        FPVector2 f = BotQueries.Position(frame, entity);
        FPVector2 s = Field.GetScorePosition(frame, frame.Get<FigureFields>(entity).TeamID);
        bool inGoal = InTheGoal(frame, entity);
        FPVector2 candidate = f;
        for (int i = 0; i < Tries; i++)
        {
            FPVector2 offset;
            if (inGoal)
            {
                offset = new FPVector2(f.X > FP.Zero ? SideStep : -SideStep, s.Y >= FP.Zero ? ForwardStep : -ForwardStep);
            }
            else
            {
                FP x = frame.RNG().Next(FP.MinusOne, FP.One);
                offset = new FPVector2(x, s.Y > FP.Zero ? FP.One : FP.MinusOne);
            }

            candidate = KeepOffTheSideLines(f + offset);
            if (CheckPlaceIsFree(candidate, frame, entity))
            {
                return candidate;
            }
        }

        return candidate;
    }

    /// <summary>A step beyond x = ±4 is pulled back to ±3, well inside; y is not limited.</summary>
    public static FPVector2 KeepOffTheSideLines(FPVector2 candidate)
    {
        if (candidate.X < -SideLimit)
        {
            candidate.X = -SideFallback;
        }
        else if (candidate.X > SideLimit)
        {
            candidate.X = SideFallback;
        }

        return candidate;
    }

    /// <summary>The figure stands in the mouth of the goal it defends.</summary>
    public static bool InTheGoal(Frame frame, EntityRef entity) =>
        FPVector2.Distance(BotQueries.Position(frame, entity), Field.GetOwnScorePosition(frame, frame.Get<FigureFields>(entity).TeamID)) < InGoalDistance;

    /// <summary>No other figure, of either side, stands within 1 of the point.</summary>
    public static bool CheckPlaceIsFree(FPVector2 point, Frame frame, EntityRef entity)
    {
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (other.IsValid && other != entity && FPVector2.DistanceSquared(BotQueries.Position(frame, other), point) < FreeRadiusSquared)
            {
                return false;
            }
        }

        return true;
    }
}
