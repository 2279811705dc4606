/*
 * Decides whether a figure plays the ball away and writes the answer into its input as a direction
 * and a dash press. Update asks GetPassDirection, which walks the teammates in figure order and
 * takes the first that clears the range, stun, depth and lane checks. When none does, Clearance
 * may knock the ball sideways and forwards instead. The zero vector means "press nothing" all the
 * way up this path. The choice of receiver draws no random numbers; only Clearance takes one from
 * the frame's generator. AllTeammatesAreAI also serves the shooting and tackling actions.
 */
using Darevev;
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Passes to the first teammate that is in range, awake, not too far back and in a free lane; under pressure it clears.</summary>
public sealed class AIActionPass : AIAction
{
    private const int CandidateCapacity = Constants.PLAYERS;
    /// <summary>
    /// One is 65536 raw steps, so this is just under 0.1: a figure whose TackledTime is about 0.1
    /// or more can't receive and doesn't block a lane.
    /// </summary>
    private static readonly FP StunnedAbove = FP.FromRaw(6552);
    /// <summary>
    /// One raw step under 0.75, kept squared because the lane test compares squared distances. A
    /// figure blocks within about 0.87 of the line.
    /// </summary>
    private static readonly FP LaneWidthSquared = FP.FromRaw(49151);
    private static readonly FP BotMinRange = FP.FromInt(4);
    private static readonly FP HumanMinRange = FP.FromInt(2);
    private static readonly FP Lead = FP.FromRaw(49152);
    private static readonly FP LeadPerUnit = FP.FromRaw(26212);
    private static readonly FP DriftScale = FP.FromRaw(87381);
    /// <summary>
    /// One raw step above 0.25, so with the &gt;= test a wind-up of exactly 0.25 isn't slow yet.
    /// </summary>
    private static readonly FP SlowWindup = FP.FromRaw(16385);
    private static readonly FP SlowWindupScale = FP.FromRaw(81920);
    /// <summary>
    /// One raw step under 2, which turns the &lt;= test into a strict "less than 2".
    /// </summary>
    private static readonly FP StealDistance = FP.FromRaw(131071);
    private static readonly FP ClearSide = FP.FromRaw(49152);
    private static readonly FP ClearForwardShort = FP.FromRaw(6553);
    private static readonly FP ClearForwardLong = FP.FromRaw(21845);
    private static readonly FP FarFromGoal = FP.FromInt(9);

    public override void Update(Frame frame, EntityRef entity)
    {
        FPVector2 direction = GetPassDirection(frame, entity);
        if (direction == FPVector2.Zero)
        {
            return;
        }

        ref Input input = ref frame.Get<FigureFields>(entity).AIData.Input;
        input.Direction = direction;
        input.Dash = true;
    }

    /// <summary>Where to play the ball, or the zero vector when there is no pass and no clearance.</summary>
    public static FPVector2 GetPassDirection(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return FPVector2.Zero;
        }

        // The list is pooled and the loop below can return from its middle, so the finally block
        // is what hands it back on every path.
        List<EntityRef> candidates = ListPool<EntityRef>.Get(CandidateCapacity);
        try
        {
            CheckAndSortCandidatesToPass(frame, entity, candidates);
            ref FigureFields fields = ref frame.Get<FigureFields>(entity);
            FPVector2 p = BotQueries.Position(frame, entity);
            // Without settings the power is zero, so the far bound is zero too, InRange refuses
            // every teammate and only a clearance is left.
            FP passPower = BotQueries.Settings(frame, fields)?.PassPower ?? FP.Zero;
            for (int i = 0; i < candidates.Count; i++)
            {
                EntityRef seat = candidates[i];
                if (!frame.Exists(seat) || !frame.Has<GhostFields>(seat))
                {
                    continue;
                }

                // Candidates are seats, not figures, so the receiver is looked up through the
                // seat. A seat that leads to the passer itself or to no figure is passed over.
                EntityRef receiver = frame.Get<GhostFields>(seat).Figure;
                if (receiver == entity || !BotQueries.IsFigure(frame, receiver))
                {
                    continue;
                }

                ref FigureFields mate = ref frame.Get<FigureFields>(receiver);
                if (mate.TeamID != fields.TeamID || !InRange(FPVector2.Distance(p, BotQueries.Position(frame, receiver)), mate.IsAIPlayer, passPower))
                {
                    continue;
                }

                if (mate.TackledTime > StunnedAbove || IsPassingTooFarBackwards(frame, entity, receiver))
                {
                    continue;
                }

                FPVector2 target = GetPassTargetPos(entity, p, frame, receiver);
                if (!IsLaneBlocked(frame, entity, receiver, p, target))
                {
                    // The first open teammate wins, with no comparison against later ones, so the
                    // order of the candidates decides who gets the ball.
                    return target - p;
                }
            }
        }
        finally
        {
            ListPool<EntityRef>.Return(candidates);
        }

        return Clearance(frame, entity);
    }

    /// <summary>Both bounds are exclusive: a bot wants at least 4 of room, a human at least 2, and the far bound scales with the passer's power.</summary>
    public static bool InRange(FP distance, bool receiverIsBot, FP passPower)
    {
        // With a power of 1 a bot is in range between 4 and 15 and a human between 2 and 20: a
        // mate 17 away is reachable only if human.
        FP min = receiverIsBot ? BotMinRange : HumanMinRange;
        FP max = receiverIsBot ? passPower * 15 : passPower * 20;
        return distance > min && distance < max;
    }

    /// <summary>The seats of the figure's teammates, in the frame's figure order; the order is kept as it is.</summary>
    public static void CheckAndSortCandidatesToPass(Frame frame, EntityRef entity, List<EntityRef> candidates)
    {
        // Emptied first, so a list with old entries can be handed in. The entity must be a figure,
        // since its team is read without a check.
        candidates.Clear();
        int team = frame.Get<FigureFields>(entity).TeamID;
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (other.IsValid && other != entity)
            {
                ref FigureFields fields = ref frame.Get<FigureFields>(other);
                if (fields.TeamID == team)
                {
                    candidates.Add(fields.Owner);
                }
            }
        }
    }

    /// <summary>Far from the attacked goal a passer never plays backwards; nearer it may, by a small margin.</summary>
    public static bool IsPassingTooFarBackwards(Frame frame, EntityRef entity, EntityRef receiver)
    {
        FPVector2 s = Field.GetScorePosition(frame, frame.Get<FigureFields>(entity).TeamID);
        FP own = Depth(s, BotQueries.Position(frame, entity));
        FP theirs = Depth(s, BotQueries.Position(frame, receiver));
        EntityRef seat = frame.Get<FigureFields>(receiver).Owner;
        bool botSeat = frame.Exists(seat) && frame.Has<GhostFields>(seat) && frame.Get<GhostFields>(seat).IsAI;
        // Depth is the distance left to the attacked goal line. From 12 out, a mate at 12.5 is
        // refused; from 6 out, a bot may stand as far back as 8 and a human 9. A seat that doesn't
        // exist gets the human margin.
        FP limit = own > FarFromGoal ? own : own + (botSeat ? 2 : 3);
        return theirs > limit;
    }

    /// <summary>Ahead of the receiver the way it faces, further for long, weak passes, a drifting passer and a slow wind-up.</summary>
    public static FPVector2 GetPassTargetPos(EntityRef entity, FPVector2 passer, Frame frame, EntityRef receiver)
    {
        FPVector2 q = BotQueries.Position(frame, receiver);
        FPVector2 lead = BotQueries.Forward(frame, receiver) * Lead;
        FP t = FPVector2.Distance(passer, q + lead) * LeadPerUnit;
        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FigureSettings? settings = BotQueries.Settings(frame, fields);
        // The factors multiply, so a passer with no inertia aims at the receiver's own position.
        // Take a facing of length 1, a distance of 10 and a power of 1: the lead of 0.75 times
        // about 4 gives 3. An inertia of 0.75 scales that by about 1, and a slow wind-up stretches
        // it to 3.75.
        FPVector2 a = lead * t * (FP.Two - (settings?.PassPower ?? FP.Zero));
        FPVector2 drift = fields.VelocityInertia;
        FP s = FPMath.Sqrt(drift.X * drift.X + drift.Y * drift.Y) * DriftScale;
        FPVector2 c = a * s;
        if (settings != null && settings.PassWindupSeconds >= SlowWindup)
        {
            c *= SlowWindupScale;
        }

        return q + c;
    }

    /// <summary>An opponent is sliding in closer than 2.</summary>
    public static bool OppAboutToSteal(Frame frame, EntityRef entity)
    {
        int team = frame.Get<FigureFields>(entity).TeamID;
        FPVector2 p = BotQueries.Position(frame, entity);
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (other.IsValid && other != entity)
            {
                ref FigureFields fields = ref frame.Get<FigureFields>(other);
                // DashTime above zero is what marks a slide, so an opponent merely standing close
                // is no threat here.
                if (fields.TeamID != team && fields.DashTime > FP.Zero && FPVector2.Distance(p, BotQueries.Position(frame, other)) <= StealDistance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every figure of the side is a bot's; a taken-over human still counts as a human.</summary>
    public static bool AllTeammatesAreAI(Frame frame, EntityRef entity)
    {
        int team = frame.Get<FigureFields>(entity).TeamID;
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (!other.IsValid)
            {
                continue;
            }

            ref FigureFields fields = ref frame.Get<FigureFields>(other);
            // The figure itself is not skipped, so a human's own figure makes this false. A figure
            // whose seat is missing counts as a bot's.
            if (fields.TeamID == team && frame.Exists(fields.Owner) && frame.Has<GhostFields>(fields.Owner) && !frame.Get<GhostFields>(fields.Owner).IsAI)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Teammates block as well as opponents; only the passer, the receiver and figures that are
    /// stunned or sliding are left out. The distance is to the segment, so figures well beyond the
    /// target don't matter.
    /// </summary>
    private static bool IsLaneBlocked(Frame frame, EntityRef entity, EntityRef receiver, FPVector2 from, FPVector2 to)
    {
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (!other.IsValid || other == entity || other == receiver)
            {
                continue;
            }

            ref FigureFields fields = ref frame.Get<FigureFields>(other);
            if (fields.TackledTime <= StunnedAbove && fields.DashTime <= FP.Zero
                && GameplayFields.SqDistpointSegment(from, to, BotQueries.Position(frame, other)) <= LaneWidthSquared)
            {
                return true;
            }
        }

        return false;
    }

    private static FPVector2 Clearance(Frame frame, EntityRef entity)
    {
        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        // A side made up of bots never clears, and neither does a figure whose dash is already
        // pressed. The random draw comes after these checks, so a refused clearance leaves the
        // generator untouched.
        if (fields.AIData.Input.Dash || AllTeammatesAreAI(frame, entity) || !OppAboutToSteal(frame, entity))
        {
            return FPVector2.Zero;
        }

        FPVector2 s = Field.GetScorePosition(frame, fields.TeamID);
        FPVector2 p = BotQueries.Position(frame, entity);
        FP forward = frame.RNG().Next(0, 100) > 49 ? ClearForwardShort : ClearForwardLong;
        // This is a direction, not a point on the field: sideways to the half the figure is in,
        // with a little forward. At x = 2, attacking towards positive y, it is (0.75, 0.1) or
        // (0.75, 0.33).
        return new FPVector2(p.X > FP.Zero ? ClearSide : -ClearSide, s.Y >= FP.Zero ? forward : -forward);
    }

    /// <summary>
    /// Measured along y only and positive in front of the goal line at either end, so the two
    /// figures can be compared without knowing which way they attack.
    /// </summary>
    private static FP Depth(FPVector2 score, FPVector2 point) => score.Y >= FP.Zero ? score.Y - point.Y : point.Y - score.Y;
}
