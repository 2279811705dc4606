using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Should the carrier shoot now: late and behind, held too long, or near enough with a clear path.</summary>
public sealed class HFSMDecisionCloseToScore : HFSMDecision
{
    private static readonly FP HeldTooLong = FP.FromInt(15);
    private static readonly FP LastSeconds = FP.FromInt(2);
    private static readonly FP CourtRangeSquared = FP.FromInt(45);
    private static readonly FP CourtReach = FP.FromRaw(98304);
    private static readonly FP PitchReach = FP.FromInt(9999);
    private static readonly FP StunnedFrom = FP.FromRaw(6553);
    private static readonly FP LaneWidthSquared = FP.FromRaw(49151);

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasPitch(frame) || !BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        if (GameAlmostOver(frame) && IsLosing(frame, entity))
        {
            return true;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        if (fields.SecondsPossesingBall > HeldTooLong)
        {
            return true;
        }

        bool basketball = BotQueries.IsBasketball(frame);
        FPVector2 s = Field.GetScorePosition(frame, fields.TeamID);
        FPVector2 p = BotQueries.Position(frame, entity);
        FP dx = s.X - p.X;
        FP dy = s.Y - p.Y;
        FP threshold = basketball ? CourtRangeSquared : (BotQueries.Settings(frame, fields)?.PassPower ?? FP.Zero) * 75;
        if (dx * dx + dy * dy >= threshold)
        {
            return false;
        }

        return ClearPathToGoal(frame, p, s, fields.TeamID, basketball);
    }

    /// <summary>
    /// The last 2 s of normal time with the score not level, or the last 2 s of overtime. A match run by another
    /// mode has no duel clocks and reads them all as 0, so it always counts as almost over.
    /// </summary>
    public static bool GameAlmostOver(Frame frame)
    {
        GameplayDataDuel duel = frame.HasSingleton<GameplayFields>() ? frame.GetGameplayFields().GameplayData.PeekDuel : default;
        if (duel.RemainingTime > FP.Zero)
        {
            return duel.RemainingTime < LastSeconds && !GameIsTied(frame);
        }

        return duel.RemainingOvertime < LastSeconds;
    }

    /// <summary>A team's goals count what went into its own goal, so more of them means behind.</summary>
    public static bool IsLosing(Frame frame, EntityRef entity)
    {
        if (!frame.HasSingleton<GameplayFields>())
        {
            return false;
        }

        int team = frame.Get<FigureFields>(entity).TeamID;
        ref GameplayFields gameplay = ref frame.GetGameplayFields();
        return gameplay.Teams[team == 0 ? 0 : 1].Statistics.Goals > gameplay.Teams[team == 0 ? 1 : 0].Statistics.Goals;
    }

    public static bool GameIsTied(Frame frame)
    {
        if (!frame.HasSingleton<GameplayFields>())
        {
            return true;
        }

        ref GameplayFields gameplay = ref frame.GetGameplayFields();
        return gameplay.Teams[0].Statistics.Goals == gameplay.Teams[1].Statistics.Goals;
    }

    /// <summary>No awake, standing opponent within reach of the start stands in the shot's lane.</summary>
    public static bool ClearPathToGoal(Frame frame, FPVector2 start, FPVector2 score, int team, bool basketball)
    {
        FP reach = basketball ? CourtReach : PitchReach;
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (!other.IsValid)
            {
                continue;
            }

            ref FigureFields fields = ref frame.Get<FigureFields>(other);
            if (fields.TeamID == team || fields.TackledTime >= StunnedFrom || fields.DashTime > FP.Zero)
            {
                continue;
            }

            FPVector2 q = BotQueries.Position(frame, other);
            if (FPVector2.Distance(start, q) > reach)
            {
                continue;
            }

            if (GameplayFields.SqDistpointSegment(start, score, q) <= LaneWidthSquared)
            {
                return false;
            }
        }

        return true;
    }
}
