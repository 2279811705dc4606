/*
 * Steers a bot towards the ball by picking one target point per update and passing it to
 * BotQueries.RunTo. With a valid controller the target lies on the line from the ball to the
 * figure's own goal; with a loose ball it comes from GetBallPredictedLocation. A basketball rule
 * may then replace either choice with the own goal position.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Runs to where the ball is going, or between the carrier and the goal the figure defends.</summary>
public sealed class AIActionGoToBall : AIAction
{
    private static readonly FP MaxLookAhead = FP.FromInt(5);
    private static readonly FP CarrierLead = FP.FromRaw(58950);
    private static readonly FP LooseLeadPerUnit = FP.FromRaw(8518);
    /// <summary>
    /// With 16 fraction bits, 8518 is about 0.13 and 5895 about 0.09.
    /// </summary>
    private static readonly FP LooseLead = FP.FromRaw(5895);
    private static readonly FP BallInFlightHeight = FP.FromRaw(98305);

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasBall(frame, out EntityRef ball) || !BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        // Leaving before RunTo means this action gives no new running order during the Score
        // state.
        if (BotQueries.State(frame) == EGameplayState.Score)
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 b = BotQueries.BallPosition(frame, ball);
        FPVector2 p = BotQueries.Position(frame, entity);
        FPVector2 own = Field.GetOwnScorePosition(frame, fields.TeamID);
        bool basketball = BotQueries.IsBasketball(frame);
        FPVector2 target;
        if (GetBallController(frame).IsValid)
        {
            FP r = FPVector2.Distance(own, b);
            FPVector2 n = (own - b).Normalized;
            // Distance kept from the ball towards the own goal: 1 when the ball is close to that
            // goal, otherwise 2 for styles below 4 and 5 for the rest. Outside basketball, a ball
            // 8 away with style 4 puts the target 5 off the ball and 3 from the goal.
            int keepOff = (basketball && r < 10) || (!basketball && r < 4) ? 1 : fields.AIPlayStyle < 4 ? 2 : 5;
            target = b + n * keepOff;
        }
        else
        {
            target = GetBallPredictedLocation(frame, ball, p);
        }

        // Runs last so that it overrides both targets above; a side trailing by 3 or more keeps
        // chasing.
        if (basketball
            && AIActionPass.AllTeammatesAreAI(frame, entity)
            && GameplayDuel.GetScoreDeficit(frame, fields.TeamID) < 3
            && frame.Get<Transform2DVertical>(ball).Position >= BallInFlightHeight)
        {
            // A shot in the air: an all-bot side falls back under its own basket.
            target = own;
        }

        BotQueries.RunTo(ref fields, p, target);
    }

    public static EntityRef GetBallController(Frame frame) => BotQueries.Controller(frame);

    /// <summary>Where the ball will be by the time a figure at <paramref name="position"/> gets there: further ahead the further away it is.</summary>
    public static FPVector2 GetBallPredictedLocation(Frame frame, EntityRef ball, FPVector2 position)
    {
        FPVector2 b = BotQueries.BallPosition(frame, ball);
        FP d = FPMath.Min(FPVector2.Distance(b, position), MaxLookAhead);
        EntityRef controller = GetBallController(frame);
        if (controller.IsValid)
        {
            return b + frame.Get<FigureFields>(controller).VelocityInertia * (d * 2 + CarrierLead);
        }

        FPVector2 velocity = frame.TryGet(ball, out PhysicsBody2D body) ? body.Velocity : FPVector2.Zero;
        // The cap of 5 on d limits the lead to about 0.74 times the velocity; at distance 4 it is
        // about 0.61. A ball without a body is expected where it is now.
        return b + velocity * (d * LooseLeadPerUnit + LooseLead);
    }
}
