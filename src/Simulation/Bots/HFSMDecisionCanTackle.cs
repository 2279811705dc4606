/*
 * Decides whether a slide is worth starting, in two separate cases. With a carrier, the ball's
 * predicted location must lie within the squared reach from GetMaxDistance, and the ball must be
 * close to the goal the figure defends. With a loose ball, a fixed reach applies and the ball must
 * lie towards the goal the figure attacks.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The ball is within the figure's tackling reach: a carrier near the defended goal, or a loose ball the figure can slide at forwards.</summary>
public sealed class HFSMDecisionCanTackle : HFSMDecision
{
    /// <summary>
    /// The raw values have 16 fractional bits: 78643 is about 1.2 and 72089 about 1.1, both in
    /// seconds, and 262144 is a speed of 4.
    /// </summary>
    private static readonly FP LongDashFrom = FP.FromRaw(78643);
    private static readonly FP ShortDashTo = FP.FromRaw(72089);
    private static readonly FP SlowDashTo = FP.FromRaw(262144);
    /// <summary>
    /// One raw step below 4, so the loose ball must be strictly nearer than 2 units.
    /// </summary>
    private static readonly FP LooseReachSquared = FP.FromRaw(262143);
    private static readonly FP LooseMargin = FP.One;

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasBall(frame, out EntityRef ball) || !BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FigureSettings? settings = BotQueries.Settings(frame, fields);
        bool basketball = BotQueries.IsBasketball(frame);
        // Missing settings read as a dash of 0 s at speed 0, which gives a reach of 1 outside
        // basketball.
        FP reach = GetMaxDistance(fields.AIPlayStyle, settings?.DashTotalSeconds ?? FP.Zero, settings?.DashSpeed ?? FP.Zero, basketball);
        FPVector2 p = BotQueries.Position(frame, entity);
        FPVector2 predicted = AIActionGoToBall.GetBallPredictedLocation(frame, ball, p);
        FP d2 = FPVector2.DistanceSquared(predicted, p);
        FPVector2 b = BotQueries.BallPosition(frame, ball);
        EntityRef carrier = BotQueries.Controller(frame);
        if (carrier.IsValid)
        {
            if (frame.Get<FigureFields>(carrier).TeamID == fields.TeamID || d2 >= reach || carrier == entity)
            {
                return false;
            }

            // The limit is a plain distance, not a squared one: 8 in basketball, otherwise 5 for
            // play styles below 4 and 12 for the rest.
            int limit = basketball ? 8 : fields.AIPlayStyle < 4 ? 5 : 12;
            return FPVector2.Distance(Field.GetOwnScorePosition(frame, fields.TeamID), b) < limit;
        }

        if (d2 > LooseReachSquared || basketball)
        {
            return false;
        }

        // The sign of the attacked goal's Y tells which way is forwards. With a goal at positive Y
        // and the figure at Y 2, the ball must be beyond 3; with the figure at -3, a ball at -1
        // still fails because it must also be past 1.
        FP gy = Field.GetScorePosition(frame, fields.TeamID).Y;
        if (gy > FP.Zero)
        {
            return b.Y > p.Y + LooseMargin && b.Y > LooseMargin;
        }

        if (gy < FP.Zero)
        {
            return b.Y < p.Y - LooseMargin && b.Y < -LooseMargin;
        }

        return false;
    }

    /// <summary>The squared reach of a tackle, by the champion's slide and the bot's play style.</summary>
    public static FP GetMaxDistance(int playStyle, FP dashTotalSeconds, FP dashSpeed, bool basketball)
    {
        if (basketball)
        {
            return FP.FromInt(50);
        }

        // Long slides are settled before play style counts. A 1.0 s dash at speed 3 gives 1, but
        // at speed 5 it falls through to the style, as does a 1.15 s dash at any speed.
        if (dashTotalSeconds >= LongDashFrom)
        {
            return FP.FromInt(11);
        }

        if (dashTotalSeconds <= ShortDashTo && dashSpeed <= SlowDashTo)
        {
            return FP.One;
        }

        return playStyle switch
        {
            1 => FP.FromInt(9),
            2 => FP.One,
            3 => FP.FromInt(4),
            _ => FP.Two,
        };
    }
}
