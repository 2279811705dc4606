using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;

// The ball's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// Every way a figure sends the ball away; all of them go through Push, so each releases the holder
// and ends a running curl.
public partial struct BallFields
{
    private static readonly FP SoccerTouchPower = FP.FromRaw(16384);
    private static readonly FP ShotReleaseDelay = FP.FromRaw(3276);
    private static readonly FP LongShotDistance = FP.FromInt(6);
    private static readonly FP ShotPower = FP.FromRaw(134347);
    private static readonly FP ShotPowerSteep = FP.FromRaw(134347 + 16384);
    private static readonly FP ShotPowerLong = FP.FromRaw(134347 + 32768);
    private static readonly FP ShotPowerShort = FP.FromRaw(134347 - 16384);
    private static readonly FP SteepShotDistanceDivisor = FP.FromRaw(87381);
    private static readonly FP CloseShotDistance = FP.FromRaw(39320);
    private static readonly FP ShotSpeedCap = FP.FromInt(14);
    private static readonly FP ShotSpeedDamping = FP.FromRaw(55705);
    private static readonly FP LobPowerPerUnit = FP.FromRaw(655);
    private static readonly FP LobPowerScale = FP.FromRaw(13107);
    private static readonly FP LobReferencePower = FP.FromInt(15);
    private static readonly FP StealVelocityKept = FP.FromRaw(16384);
    private static readonly FP DiveLift = FP.Two;
    private static readonly FP CurlDelay = FP.FromRaw(13108);

    /// <summary>The shot solver keeps its launch angle inside (0°, 90°), where its tangent and sine are finite and positive.</summary>
    public static readonly FP MinShotAngle = FP.FromInt(1);

    public static readonly FP MaxShotAngle = FP.FromInt(89);

    /// <summary>The shortest range the solver aims for; a target behind or below a steep launch still gets a lob.</summary>
    public static readonly FP MinShotRange = FP.FromRaw(6554);

    private const int LongShotDivisor = 13;
    private const int CloseShotDivisor = 17;
    private const int HighGravityPassFactor = 100;
    private const int HighGravityStealFactor = 40;

    /// <summary>The holder lets its pass or shot go at the end of its dash's wind-up.</summary>
    private void ReleaseDash(Frame f, EntityRef figure, FigureSettings s, GameplaySettingsDuel? duel)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        if (fields.SpecialActivated && fields.SpecialActivatedWithBall)
        {
            if (duel != null && duel.Quillon)
            {
                if (fields.SecondsSinceSpecial >= ShotReleaseDelay)
                {
                    ShootBasketballShot(f, figure);
                }

                return;
            }

            fields.SpecialActivated = false;
            fields.SpecialActivatedWithBall = false;
            Push(f, fields.PassDirection, SoccerTouchPower, FP.One, false);
            return;
        }

        PassKick(f, figure, s, duel);
    }

    private void PassKick(Frame f, EntityRef figure, FigureSettings s, GameplaySettingsDuel? duel)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        BallSettings settings = GetBallSettings(f);
        FPVector2 direction = fields.PassDirection;
        if (s.PassRotate != FP.Zero)
        {
            direction = FPVector2.Rotate(direction, s.PassRotate);
        }

        FP power = s.PassPower * settings.ImpulseMultiplier;
        FP ys = HighGravity(settings) ? s.PassPowerY * HighGravityPassFactor : s.PassPowerY;
        FP lobPower = duel?.PassLobPower ?? FP.Zero;
        if (lobPower > FP.Zero && fields.DirectionInputZeroWhenPassStarted)
        {
            ys = lobPower + (LobReferencePower - power) * LobPowerPerUnit * LobPowerScale;
        }
        else if (s.PassLobPowerY > FP.Zero && fields.DirectionInputZeroWhenPassStarted)
        {
            ys = s.PassLobPowerY;
        }

        Push(f, direction, power, FP.One, false);
        LaunchBall(power * ys, f.Get<Transform2D>(f.GetBall()));
        if (s.PassSpinPower != FP.Zero)
        {
            SecondsOfSpinKickRemaining = s.PassSpinSeconds;
            SpinPower = s.PassSpinPower;
        }

        fields.NumPasses += 1;
    }

    /// <summary>
    /// The jump shot at the attacked hoop: a ballistic launch solved for the hoop, with long shots
    /// (6 or more from the target) randomised by the match's generator.
    /// </summary>
    public void ShootBasketballShot(Frame f, EntityRef figure)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        BallSettings settings = GetBallSettings(f);
        EntityRef ball = f.GetBall();
        FPVector2 target = new(FP.FromRaw(fields.SpecialAimerOffset.RawValue / 100), fields.TeamID == 0 ? GoalZ : -GoalZ);
        FPVector2 position = f.Get<Transform2D>(ball).Position;
        FP d = FPVector2.Distance(position, target);
        f.Get<PhysicsCollider2D>(ball).Material = settings.PhysicsMaterialDuringShot;

        FP power = ShotPower;
        FP reach = d;
        int divisor = CloseShotDivisor;
        if (d >= LongShotDistance)
        {
            divisor = LongShotDivisor;
            if (f.RNG().Next(0, 100) >= 51)
            {
                power = ShotPowerSteep;
                reach = d / SteepShotDistanceDivisor;
            }
            else if (f.RNG().Next(0, 100) >= 51)
            {
                power = f.RNG().Next(0, 100) < 50 ? ShotPowerLong : ShotPowerShort;
            }
        }

        FP angle = settings.ShotAngle - 60 * reach / divisor;
        GetLinearImpulseAndYspeedForShotAtGoal(f, angle, position, f.Get<Transform2DVertical>(ball).Position,
            settings.PhysicsSettings.Mass, target, GoalY, out FPVector2 impulse, out FP ySpeed);
        if (d <= CloseShotDistance)
        {
            ySpeed += FP.One;
        }

        Push(f, impulse * power, FP.One, FP.Zero, true);
        LaunchBall(ySpeed, f.Get<Transform2D>(ball));
        f.Get<FigureFields>(figure).SpecialActivated = false;
    }

    /// <summary>
    /// The launch that reaches the goal point at the given angle: the range to where the flight returns to the
    /// launch height, the speed for that range, split into the pitch-plane impulse (times the mass) and the
    /// vertical speed. The angle is kept within [<see cref="MinShotAngle"/>, <see cref="MaxShotAngle"/>] and the
    /// range at least <see cref="MinShotRange"/>, so no authored angle or position can make it divide by zero.
    /// </summary>
    public static void GetLinearImpulseAndYspeedForShotAtGoal(Frame f, FP angle, FPVector2 position, FP height, FP mass,
        FPVector2 goal, FP goalHeight, out FPVector2 impulse, out FP ySpeed)
    {
        FP gravity = GetBallSettings(f).Gravity;
        FP dx = goal.X - position.X;
        FP dz = goal.Y - position.Y;
        FP distance = new FPVector2(dx, dz).Magnitude;
        FP alpha = FPMath.Clamp(angle, MinShotAngle, MaxShotAngle) * DegreesToRadians;
        FP tan = FPMath.Tan(alpha);
        FPVector3 n = new FPVector3(dx, tan * distance, dz).Normalized;
        FP range = FPMath.Max(distance + (goalHeight - height) / tan, MinShotRange);
        FP sinDouble = FPMath.Sin(alpha * 2);
        FP v = FPMath.Sqrt(gravity * range / sinDouble);
        FPVector3 w = n * v;
        if (w.Z > ShotSpeedCap)
        {
            w = w * ShotSpeedDamping;
        }

        impulse = new FPVector2(w.X * mass, w.Z * mass);
        ySpeed = w.Y;
    }

    public void StealKick(Frame f, EntityRef figure, in Transform2D ballTransform)
    {
        BallSettings settings = GetBallSettings(f);
        Push(f, f.Get<Transform2D>(figure).Rotation.ToFPVector2(), settings.ImpulseMultiplierStolen, StealVelocityKept, false);
        FP ys = settings.ImpulseMultiplierStolen * settings.stolenPowerY;
        LaunchBall(HighGravity(settings) ? ys * HighGravityStealFactor : ys, f.Get<Transform2D>(f.GetBall()));
        RecordTouch(f, figure);
    }

    public void SlideKick(Frame f, EntityRef figure, FP slideKickDivePower, in Transform2D ballTransform)
    {
        FigureSettings? s = f.FindAsset(f.Get<FigureFields>(figure).Settings);
        if (s == null)
        {
            return;
        }

        FPVector2 facing = f.Get<Transform2D>(figure).Rotation.ToFPVector2();
        FP ys;
        if (slideKickDivePower > FP.Zero)
        {
            Push(f, facing, slideKickDivePower, StealVelocityKept, false);
            ys = DiveLift;
        }
        else
        {
            Push(f, facing, s.ImpulseMultiplierSlide, StealVelocityKept, false);
            ys = s.ImpulseMultiplierSlide * s.SlidePowerY;
        }

        LaunchBall(ys, f.Get<Transform2D>(f.GetBall()));
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        fields.KickedBallFar = true;
        fields.NumSlideKicks += 1;
        RecordTouch(f, figure);
    }

    /// <summary>A jubilating holder passes the ball on along its facing; height, launch point and touches stay as they were.</summary>
    public void PassViaTaunt(Frame f, EntityRef figure)
    {
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        FigureSettings? s = f.FindAsset(fields.Settings);
        if (s == null)
        {
            return;
        }

        BallSettings settings = GetBallSettings(f);
        Push(f, f.Get<Transform2D>(figure).Rotation.ToFPVector2(), settings.ImpulseMultiplier * s.JubilationPassPower, FP.One, false);
        SecondsSinceTouched = FP.Zero;
        fields.DashTime = FP.Zero;
        fields.SecondsSinceDashEnded = FP.Zero;
    }

    /// <summary>The curl of a spun pass: from 0.2 s after the kick, a push to the right of the flight every tick.</summary>
    public readonly void AddSpin(Frame f)
    {
        if (SecondsOfSpinKickRemaining <= FP.Zero || SecondsSinceTouched < CurlDelay)
        {
            return;
        }

        ref PhysicsBody2D body = ref f.Get<PhysicsBody2D>(f.GetBall());
        FPVector2 n = body.Velocity.Normalized;
        body.AddLinearImpulse(new FPVector2(n.Y, -n.X) * SpinPower);
    }

    public void SpringLaunch(Frame f, in Transform2D ballTransform)
    {
        LaunchBall(GetBallSettings(f).SpringLaunchSpeedY, ballTransform);
        f.Events.BallHitLaunch();
    }
}
