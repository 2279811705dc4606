using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;

// The ball's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The ball's creation, kick-off reset, its own height model and the order of one ball tick.
// Control and touches, goals and the hoop, and the kicks live beside this file.
public partial struct BallFields
{
    /// <summary>Gravity of at least 10 switches the vertical speed from units per tick to units per second.</summary>
    public static readonly FP HighGravityThreshold = FP.FromRaw(0xA0000);

    private static readonly FP RadiusMargin = FP.FromRaw(1310);
    private static readonly FP FallingGravityShare = FP.FromRaw(0xC000);
    private static readonly FP BounceDecayPerBounce = FP.FromRaw(6553);
    private static readonly FP BouncedEventSpeed = FP.FromRaw(2184);
    private static readonly FP RecoveryStep = FP.FromRaw(6553);

    /// <summary>Creates the ball from the match's ball template and sets it on the pitch's ball spawn point.</summary>
    public static EntityRef Spawn(Frame f)
    {
        RuntimeConfig config = f.GetRuntimeConfig();
        BallSettings settings = f.FindAsset(config.BallSettings)
            ?? throw new InvalidOperationException($"BallFields.Spawn: the start parameters name no known BallSettings asset ({config.BallSettings})");
        BallPrototype? prototype = f.Assets?.Find<BallPrototype>(config.BallPrototype);
        if (prototype == null)
        {
            throw new InvalidOperationException($"BallFields.Spawn: the start parameters name no known ball prototype ({config.BallPrototype})");
        }

        EntityRef ball = f.Create();
        f.Add(ball, default(Transform2D));
        f.Add(ball, new Transform2DVertical { Height = settings.Height });
        f.Add(ball, PhysicsBody2D.CreateDynamic(prototype.Mass, prototype.Drag));
        f.Add(ball, new PhysicsCollider2D
        {
            Shape = Shape2D.Circle(prototype.Radius),
            Layer = (int)EGameLayer.Ball,
            Material = prototype.Material.IsValid ? prototype.Material : settings.PhysicsMaterial,
        });
        f.Add(ball, default(BallFields));
        f.Get<BallFields>(ball).Initialize(f);
        return ball;
    }

    public void Initialize(Frame f)
    {
        RuntimeConfig config = f.GetRuntimeConfig();
        Settings = config.BallSettings;
        GameSettings = config.GameSettings;
        EntityRef ball = f.GetBall();
        ref Transform2D transform = ref f.Get<Transform2D>(ball);
        transform.Position = Field.GetBallSpawnPoint(f).Position;
        transform.Rotation = FP.Zero;
        BallSettings? settings = f.FindAsset(Settings);
        if (settings != null)
        {
            f.Get<Transform2DVertical>(ball).Height = settings.Height;
        }
    }

    /// <summary>Before every kick-off; the ball keeps its velocity, height and timers.</summary>
    public void Prepare(Frame f)
    {
        for (int i = 0; i < Constants.PLAYERS; i++)
        {
            InCollectRange[i] = false;
            InTackleRange[i] = false;
        }

        Controller = EntityRef.None;
        Instigator = EntityRef.None;
        f.Get<Transform2D>(f.GetBall()).Position = Field.GetBallSpawnPoint(f).Position;
    }

    public static BallSettings GetBallSettings(Frame f)
    {
        AssetRefBallSettings reference = f.GetBallFields().Settings;
        return f.FindAsset(reference) ?? throw new InvalidOperationException($"BallFields.GetBallSettings: the BallSettings asset {reference} was not found");
    }

    public static FP GetRadius(Frame f) => GetRadius(GetBallSettings(f));

    public static FP GetRadius(BallSettings settings) => settings.PhysicsSettings.Extents.X - RadiusMargin;

    public static bool HighGravity(Frame f) => HighGravity(GetBallSettings(f));

    public static bool HighGravity(BallSettings settings) => settings.Gravity >= HighGravityThreshold;

    public void Update(Frame f, EGameplayState state)
    {
        EntityRef ball = f.GetBall();
        BallSettings settings = GetBallSettings(f);
        UpdateYPos(f, settings);
        if (state != EGameplayState.Game)
        {
            return;
        }

        FP dt = f.DeltaTime();
        SecondsSinceTouched += dt;
        SecondsSinceCollectingBall += dt;
        SecondsSinceTackled += dt;
        SecondsOfSpinKickRemaining -= dt;
        SecondsSinceBounce += dt;

        GameplaySettingsDuel? duel = DuelSettings(f);
        if (IsLiveFigure(f, Controller))
        {
            HolderStep(f, settings, duel);
        }

        ref Transform2D transform = ref f.Get<Transform2D>(ball);
        FP height = f.Get<Transform2DVertical>(ball).Position;
        if (!IsGoalTending(transform.Position, height, duel))
        {
            InteractWithFigures(f, settings, duel);
        }

        AddSpin(f);

        int controllingTeam;
        EntityRef holder = IsLiveFigure(f, Controller) ? Controller : EntityRef.None;
        if (!holder.IsValid)
        {
            ApplyFigureMagnets(f);
            FP r = GetRadius(settings);
            if (VxHelper.InArea(f, f.Get<Transform2D>(ball), r, EGameLayer.SpringArea, f.Get<Transform2DVertical>(ball).Position, r))
            {
                SpringLaunch(f, f.Get<Transform2D>(ball));
            }
            else if (HitHoopRim(f))
            {
                BounceOffHoopRim(f);
            }

            controllingTeam = -1;
        }
        else
        {
            SetControlledPosition(ref f.Get<Transform2D>(ball), f.Get<Transform2D>(holder), settings);
            controllingTeam = f.Get<FigureFields>(holder).TeamID;
        }

        if (GoalClockAllows(f))
        {
            CheckGoal(f, controllingTeam, duel);
        }

        RecordSecondsPossessed(f, LastFigureToTouch);
        if (!holder.IsValid)
        {
            HandleBallUnreachable(f, settings);
        }
    }

    /// <summary>
    /// Height of one tick: the ball rises and falls by its own vertical speed and bounces on the floor,
    /// each bounce a tenth weaker than the one before, until it has bounced its most.
    /// </summary>
    public FP UpdateYPos(Frame f, BallSettings settings)
    {
        EntityRef ball = f.GetBall();
        ref Transform2DVertical vertical = ref f.Get<Transform2DVertical>(ball);
        bool high = HighGravity(settings);
        FP dt = f.DeltaTime();
        FP p = vertical.Position + (high ? Yspeed * dt : Yspeed);
        vertical.Position = p;
        if (p > Ypeek)
        {
            Ypeek = p;
        }

        if (p > FP.Zero)
        {
            Yspeed -= high ? settings.Gravity * dt : (Yspeed < FP.Zero ? FallingGravityShare * settings.Gravity : settings.Gravity);
            return p;
        }

        p = FP.Zero;
        vertical.Position = p;
        if (numBounces >= settings.MaxBounces || f.Exists(Controller))
        {
            Yspeed = FP.Zero;
        }
        else
        {
            Yspeed = -Yspeed * settings.BounceY * (FP.One - BounceDecayPerBounce * numBounces);
            numBounces += 1;
            Ypeek = FP.Zero;
            if (Yspeed >= BouncedEventSpeed)
            {
                f.Events.BallBounced();
            }
        }

        SetToRegularPhysicsMaterial(f);
        return p;
    }

    /// <summary>Releases the ball and kicks it: along the impulse as given, or along its direction with the modifier as strength.</summary>
    public void Push(Frame f, FPVector2 impulse, FP impulseModifier, FP velocityReset, bool powerIncluded)
    {
        Controller = EntityRef.None;
        FPVector2 i = powerIncluded ? impulse : impulse.Normalized * impulseModifier;
        ref PhysicsBody2D body = ref f.Get<PhysicsBody2D>(f.GetBall());
        if (velocityReset != FP.One)
        {
            body.Velocity = body.Velocity * velocityReset;
        }

        body.AddLinearImpulse(i);
        SecondsOfSpinKickRemaining = FP.Zero;
    }

    /// <summary>The four writes every launch makes: height model restarted from the given vertical speed, launch point remembered.</summary>
    public void LaunchBall(FP ySpeed, in Transform2D transform)
    {
        Ypeek = FP.Zero;
        Yspeed = ySpeed;
        numBounces = 0;
        LaunchLocX = transform.Position.X;
        LaunchLocY = transform.Position.Y;
    }

    public readonly void SetToRegularPhysicsMaterial(Frame f)
    {
        BallSettings? settings = f.FindAsset(Settings);
        if (settings != null)
        {
            f.Get<PhysicsCollider2D>(f.GetBall()).Material = settings.PhysicsMaterial;
        }
    }

    /// <summary>
    /// The holder behind a reference, with copies of its record, transform and settings; the empty reference
    /// (and empty outputs) for no holder or for a reference that names no live figure.
    /// </summary>
    public static EntityRef UpdateLocalController(Frame f, EntityRef newController, out FigureFields figure, out Transform2D transform, out FigureSettings? settings)
    {
        if (!IsLiveFigure(f, newController))
        {
            figure = default;
            transform = default;
            settings = null;
            return EntityRef.None;
        }

        figure = f.Get<FigureFields>(newController);
        transform = f.Get<Transform2D>(newController);
        settings = f.FindAsset(figure.Settings);
        return newController;
    }

    /// <summary>A free ball nobody touches for too long drifts back to the centre, and after twice as long is put there.</summary>
    public readonly void HandleBallUnreachable(Frame f, BallSettings settings)
    {
        FP limit = settings.MaxSecondsSinceTouched;
        ref Transform2D transform = ref f.Get<Transform2D>(f.GetBall());
        if (SecondsSinceTouched > limit * 2)
        {
            transform.Position = FPVector2.Zero;
        }
        else if (SecondsSinceTouched > limit)
        {
            transform.Position = FPVector2.MoveTowards(FPVector2.Zero, transform.Position, RecoveryStep);
        }
    }

    public void OnCollisionStaticBall(Frame f, EntityRef ball)
    {
        if (f.Exists(Controller))
        {
            return;
        }

        f.Events.BallHitWall();
        SecondsOfSpinKickRemaining = FP.Zero;
    }

    /// <summary>
    /// Goals count only while the clock has more than a second to run. A free match has no clock: its goals
    /// always count, and its mode record is never read as a duel's.
    /// </summary>
    private static bool GoalClockAllows(Frame f)
    {
        ref GameplayFields gameplay = ref f.GetGameplayFields();
        if (gameplay.DuelSettingsOf(f) == null)
        {
            return true;
        }

        ref GameplayDataDuel duel = ref gameplay.GameplayData.Duel;
        return duel.RemainingTime > FP.One || duel.RemainingOvertime > FP.One;
    }

    private static GameplaySettingsDuel? DuelSettings(Frame f) =>
        f.HasSingleton<GameplayFields>() ? f.GetGameplayFields().DuelSettingsOf(f) : null;

    internal static bool IsLiveFigure(Frame f, EntityRef entity) => f.Exists(entity) && f.Has<FigureFields>(entity);

    internal static void LogMissing(string what) => LockstepLog.Framework.Warning(what);
}
