using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;

// The figure's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The two buttons: the dash (a pass dash with the ball, a slide without) and the special (a jump without
// the ball; with it a pass dash that the basketball rules turn into a jump shot).
public partial struct FigureFields
{
    private static readonly FP LeastTimeBetweenSpecials = FP.FromRaw(21846);
    private static readonly FP SlideRampDown = FP.Half;
    private static readonly FP JumpShotNearGoal = FP.FromRaw(98304);
    private static readonly FP JumpShotNearGoalFactor = FP.FromRaw(114688);
    private static readonly FP PredictionDistanceCap = FP.FromInt(5);
    private static readonly FP HeldPredictionLead = FP.FromRaw(58950);
    private static readonly FP FreePredictionPerUnit = FP.FromRaw(8518);
    private static readonly FP FreePredictionLead = FP.FromRaw(5895);

    public static void Jump(Frame f, EntityRef figure, FP verticalSpeed) => f.Get<FigureFields>(figure).Yspeed = verticalSpeed;

    /// <summary>Where a figure at the position will meet the ball: ahead of its holder's drift, or along a free ball's flight.</summary>
    public static FPVector2 GetBallPredictedLocation(Frame f, EntityRef ball, FPVector2 position)
    {
        FPVector2 b = f.Get<Transform2D>(ball).Position;
        FP d = FPMath.Min(FPVector2.Distance(b, position), PredictionDistanceCap);
        EntityRef controller = f.Get<BallFields>(ball).Controller;
        if (f.Exists(controller) && f.Has<FigureFields>(controller))
        {
            return b + f.Get<FigureFields>(controller).VelocityInertia * (2 * d + HeldPredictionLead);
        }

        return b + f.Get<PhysicsBody2D>(ball).Velocity * (d * FreePredictionPerUnit + FreePredictionLead);
    }

    /// <summary>True unless a figure of the same team sits in a human seat (a taken-over human seat counts as human).</summary>
    public static bool AllTeammatesAreAI(Frame f, EntityRef figure)
    {
        int team = f.Get<FigureFields>(figure).TeamID;
        int count = f.Count<FigureFields>();
        for (int i = 0; i < count; i++)
        {
            ref FigureFields other = ref f.Get<FigureFields>(f.EntityOf<FigureFields>(i));
            if (other.TeamID == team && f.Exists(other.Owner) && f.Has<GhostFields>(other.Owner) && !f.Get<GhostFields>(other.Owner).IsAI)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The special button: accepted on the ground when idle; without the ball it jumps at once, with it it stays pending for the dash start.</summary>
    private static void ApplySpecial(Frame f, EntityRef figure, in Input input, bool hasBall, FigureSettings s, GameplaySettingsDuel? duel)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        if (input.Special && fields.DashTime <= FP.Zero && fields.TackledTime <= FP.Zero && fields.SecondsSinceSpecial >= LeastTimeBetweenSpecials
            && !fields.SpecialActivated && !IsInAir(f, figure))
        {
            fields.SpecialActivated = true;
            fields.SecondsSinceSpecial = FP.Zero;
            fields.SpecialActivatedWithBall = hasBall;
            fields.SpecialAimerOffset = FP.FromInt(input.SpecialOffset);
        }

        if (fields.SpecialActivated && !fields.SpecialActivatedWithBall && fields.SecondsSinceSpecial >= FP.Zero)
        {
            fields.Yspeed = s.JumpPowerY * (duel?.JumpMultiplier ?? FP.One);
            fields.SpecialActivated = false;
            fields.SecondsSinceSpecial = FP.Zero;
        }
    }

    /// <summary>A dash starts on the dash button, or on every running tick while a special with the ball is pending.</summary>
    private static void StartDash(Frame f, EntityRef figure, in Input input, bool hasBall, FigureSettings s)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        bool wanted = input.Dash || (fields.SpecialActivated && fields.SpecialActivatedWithBall && hasBall);
        if (!wanted || !fields.CanStartNewDash(s))
        {
            return;
        }

        fields.KickedBall = false;
        fields.KickedBallFar = false;
        fields.PassingBall = hasBall;
        FPVector2 direction = input.Direction;
        bool zero = direction.X == FP.Zero && direction.Y == FP.Zero;
        FPVector2 position = f.Get<Transform2D>(figure).Position;
        if (hasBall)
        {
            if (zero)
            {
                fields.PassDirection = Field.GetScorePosition(f, fields.TeamID) - position;
                fields.DirectionInputZeroWhenPassStarted = false;
            }
            else
            {
                fields.PassDirection = direction;
                int previous = fields.DirectionInputCurrent - 2;
                if (previous < 0)
                {
                    previous += HistoryLength;
                }

                FPVector2 before = fields.DirectionInputHistory[previous];
                fields.DirectionInputZeroWhenPassStarted = before.X == FP.Zero && before.Y == FP.Zero;
            }

            fields.DashTime = s.PassTotalSeconds;
        }
        else
        {
            fields.SlideDirection = zero && f.HasSingleton<BallFields>()
                ? GetBallPredictedLocation(f, f.GetBall(), position) - position
                : direction;
            fields.DashTime = s.DashTotalSeconds;
        }

        fields.SecondsSinceDashEnded = FP.Zero;
    }

    /// <summary>A dashing figure: wind-up speed, then its pass or slide speed (a slide slowing over its last half second), turning towards its dash direction.</summary>
    private static void DashMove(Frame f, EntityRef figure, bool hasBall, FigureSettings s, GameplaySettingsDuel? duel)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        fields.VelocityInertia = FPVector2.Zero;
        FP speed;
        if (fields.DashIsWindingUp(s))
        {
            speed = fields.PassingBall ? s.PassSpeedWhenWindingUp : s.DashSpeedWhenWindingUp;
        }
        else if (fields.PassingBall)
        {
            speed = s.PassSpeed;
        }
        else
        {
            speed = fields.DashTime < SlideRampDown ? s.DashSpeed * (2 * fields.DashTime) : s.DashSpeed;
        }

        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        FPVector2 facing = transform.Rotation.ToFPVector2();
        bool basketball = duel?.Quillon ?? false;
        if (basketball && fields.SpecialActivatedWithBall && hasBall && !IsInAir(f, figure))
        {
            // Half a full jump: the product's raw value shifted one bit further.
            FP multiplier = duel?.JumpMultiplier ?? FP.One;
            FP jump = FP.FromRaw((multiplier.RawValue * s.JumpPowerY.RawValue) >> 17);
            fields.Yspeed = FPVector2.Distance(transform.Position, Field.GetScorePosition(f, fields.TeamID)) < JumpShotNearGoal
                ? jump * JumpShotNearGoalFactor
                : jump;
        }

        FP inertiaEffect = duel?.VelocityInertiaAffectMultiplier ?? FP.One;
        FP inertiaSpeed = s.VelocityInertiaSpeed * (duel?.VelocityInertiaSpeedMultiplier ?? FP.One);
        FP inertiaMax = s.VelocityInertiaMax * (duel?.VelocityInertiaMaxMultiplier ?? FP.One);
        FPVector2 direction;
        if (fields.PassingBall)
        {
            if (fields.PassDirection.X != FP.Zero || fields.PassDirection.Y != FP.Zero)
            {
                RotateToCorrectDirection(f, figure, speed, s.PassRotateSpeed, fields.PassDirection, inertiaSpeed, inertiaMax);
            }

            direction = facing;
        }
        else
        {
            FPVector2 slide = f.Get<FigureFields>(figure).SlideDirection;
            RotateToCorrectDirection(f, figure, speed, s.DashRotateSpeed, slide, inertiaSpeed, inertiaMax);
            direction = slide.Normalized;
        }

        Move(f, figure, speed, direction, hasBall, inertiaEffect, basketball, s);
    }
}
