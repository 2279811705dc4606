using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match;

// The figure's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The figure's creation, kick-off placement and the state predicates every other rule reads.
// Movement, actions, contact and the timers with the brain live beside this file.
public partial struct FigureFields
{
    private static readonly FP NinetyNineSeconds = FP.FromInt(99);
    private static readonly FP LogoSprayInterval = FP.FromRaw(327680);
    private static readonly FP DrawOfferValidity = FP.FromRaw(983040);
    private static readonly FP LeastGroundTimeBeforeDash = FP.FromRaw(16384);
    private static readonly FP QuickFollowUpPass = FP.FromRaw(6553);
    private static readonly FP InputDelayAllowance = FP.FromRaw(36043);

    public readonly bool CanSprayLogo => SecondsSinceLogo > LogoSprayInterval;

    public readonly bool OfferingDraw => ChatMessage == GhostFields.OFFER_DRAW && SecondsSinceChatMessage < DrawOfferValidity;

    public readonly bool IsDashing => DashTime > FP.Zero;

    /// <summary>A figure entity made from the champion's template; the template's starting values go into its record.</summary>
    public static EntityRef Create(Frame f, FigureSettings settings)
    {
        FigurePrototype? prototype = f.Assets?.Find<FigurePrototype>(settings.Prototype);
        EntityRef figure = f.Create();
        f.Add(figure, default(Transform2D));
        f.Add(figure, new Transform2DVertical { Height = prototype?.Height ?? FP.Zero });
        f.Add(figure, default(PhysicsCollider2D));
        var fields = default(FigureFields);
        if (prototype != null)
        {
            fields.Energy = prototype.Energy;
            fields.RandomDecision = prototype.RandomDecision;
            fields.AIPlayStyle = prototype.AIPlayStyle;
        }
        else
        {
            LockstepLog.Framework.Warning($"FigureFields.Create: champion {settings.Champion} names no known figure prototype ({settings.Prototype}); the figure starts from zero");
        }

        f.Add(figure, fields);
        return figure;
    }

    /// <summary>
    /// Sets up a spawned figure for its seat. The record and its champion are checked here, where they are
    /// taken in: a seat without a record, or a record naming no known champion, keeps the figure's earlier
    /// champion (a fresh figure has none and then stands still), so no rule of the tick meets a missing asset.
    /// <paramref name="player"/> is the seat's player reference (index plus one), kept as such.
    /// </summary>
    public static void Initialize(Frame f, EntityRef figure, PlayerRef player, EntityRef owner)
    {
        f.GetGlobals<_globals_>().WallLayerMask = WallLayerMaskOf(f);

        ref PhysicsCollider2D collider = ref f.Get<PhysicsCollider2D>(figure);
        collider.IsTrigger = true;
        collider.Layer = (int)EGameLayer.Figure;
        collider.Shape = Shape2D.Circle(PlayerRadius);

        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        fields.SecondsSinceStartingMove = NinetyNineSeconds;
        fields.SecondsSinceDashEnded = NinetyNineSeconds;
        fields.Player = player;
        fields.Owner = owner;
        fields.GameSettings = f.GetRuntimeConfig().GameSettings;

        RuntimePlayer? record = f.GetPlayerOrAIConfig(owner);
        if (record == null)
        {
            LockstepLog.Framework.Warning($"FigureFields.Initialize: seat {owner} has no player record; the figure keeps champion {fields.Settings}");
        }
        else if (f.FindAsset(record.FigureSettings) == null)
        {
            LockstepLog.Framework.Warning($"FigureFields.Initialize: the record of seat {owner} names no known champion ({record.FigureSettings}); the figure keeps champion {fields.Settings}");
        }
        else
        {
            fields.Settings = record.FigureSettings;
            fields.Stat_Attack = record.Stat_Attack;
            fields.Stat_Recovery = record.Stat_Recovery;
        }

        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        transform.Position = FPVector2.Zero;
        transform.Rotation = FP.Zero;
        bool bot = record != null && record.IsAI;
        fields.IsAIPlayer = bot;

        AISettings? ai = f.FindAsset(fields.GameSettings)?.AI;
        bool tutorial = f.HasSingleton<Field>() && (f.FindAsset(f.GetField().Settings)?.IsTutorial ?? false);
        AssetRef root;
        ERole role;
        if (bot && tutorial)
        {
            root = ai?.HFSMRootTutorial ?? default;
            role = ERole.Attacker;
        }
        else if (bot && record!.DumbBot)
        {
            root = ai?.HFSMRootPractice ?? default;
            role = ERole.Attacker;
        }
        else
        {
            root = ai?.HFSMRoot ?? default;
            role = bot ? ERole.Attacker : ERole.None;
        }

        InitializeAI(f, figure, role, root);
    }

    public static void Prepare(Frame f, EntityRef figure, FPVector2 position, FP rotation)
    {
        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        transform.Position = position;
        transform.Rotation = rotation;
        f.Get<Transform2DVertical>(figure).Position = FP.Zero;

        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        fields.Yspeed = FP.Zero;
        fields.MoveSpeed = FP.Zero;
        fields.DashTime = FP.Zero;
        fields.SecondsSinceStartingMove = FP.Zero;
        fields.VelocityInertia = FPVector2.Zero;
    }

    public static void Deinitialize(Frame f)
    {
    }

    /// <summary>The champion's settings; the figure must exist and its champion was checked when it was set up.</summary>
    public static FigureSettings GetFigureSettings(Frame f, EntityRef figure)
    {
        AssetRefFigureSettings reference = f.Get<FigureFields>(figure).Settings;
        return f.FindAsset(reference) ?? throw new InvalidOperationException($"FigureFields.GetFigureSettings: the FigureSettings asset {reference} of {figure} was not found");
    }

    public static GameSettings GetFigureGameSettings(Frame f, EntityRef figure)
    {
        AssetRefGameSettings reference = f.Get<FigureFields>(figure).GameSettings;
        return f.FindAsset(reference) ?? throw new InvalidOperationException($"FigureFields.GetFigureGameSettings: the GameSettings asset {reference} of {figure} was not found");
    }

    /// <summary>The layers "Wall" and "Figure" by their names on the match's map; the game's layer numbers when no map is loaded.</summary>
    public static int WallLayerMaskOf(Frame f)
    {
        PhysicsMap? map = Physics2D.GetMap(f);
        int mask = map?.GetLayerMask("Wall", "Figure") ?? 0;
        return mask != 0 ? mask : (1 << (int)EGameLayer.Wall) | (1 << (int)EGameLayer.Figure);
    }

    // ---- State predicates ----

    public readonly bool DashIsWindingUp(FigureSettings s) =>
        PassingBall
            ? DashTime > s.PassTotalSeconds - s.PassWindupSeconds
            : DashTime > s.DashTotalSeconds - s.DashWindupSeconds;

    public readonly bool IsAtVeryEndOfDash(FigureSettings s) => DashTime > FP.Zero && DashTime < s.SecondsAtEndOfDash;

    public readonly bool IsStoppedAfterDashing(FigureSettings s) =>
        !IsDashing && SecondsSinceDashEnded < (PassingBall ? s.SecondsStoppedAfterPass : s.SecondsStoppedAfterDash);

    public readonly bool CanStartNewDash(FigureSettings s)
    {
        if (SecondsSinceLanding < LeastGroundTimeBeforeDash || IsDashing)
        {
            return false;
        }

        return SecondsSinceDashEnded >= s.MinSecondsBetweenDashes || (PassingBall && SecondsSinceDashEnded > QuickFollowUpPass);
    }

    /// <summary>For the match view: the dash button is worth showing as ready, allowing for the input delay.</summary>
    public readonly bool CanStartNewDashAfterInputDelay(FigureSettings s)
    {
        if (IsDashing)
        {
            return false;
        }

        return SecondsSinceDashEnded >= s.MinSecondsBetweenDashes - InputDelayAllowance || (PassingBall && SecondsSinceDashEnded > QuickFollowUpPass);
    }

    public static bool IsInAir(Frame f, EntityRef figure) => f.Get<Transform2DVertical>(figure).Position > FP.Zero;

    public readonly bool IsJubilating(FigureSettings? s) =>
        s != null && Jubilation > 0 && SecondsSinceJubilation > s.JubilationDelaySeconds && SecondsSinceJubilation < s.JubilationTotalSeconds;

    public static bool GetHasBall(Frame f, EntityRef figure) => f.HasSingleton<BallFields>() && f.GetBallFields().Controller == figure;

    /// <summary>Whether the figure may take a free ball now: not while dashing, stunned, jubilating or just after its own dash or special.</summary>
    public readonly bool CanCollectBall(Frame f)
    {
        FigureSettings? s = f.FindAsset(Settings);
        if (s == null || DashTime > FP.Zero)
        {
            return false;
        }

        if (!PassingBall && SecondsSinceDashEnded < s.SecondsAfterDashBeforeCollectingBall)
        {
            return false;
        }

        if (SecondsSinceSpecial < FP.One && SpecialActivatedWithBall)
        {
            return false;
        }

        if (PassingBall && SecondsSinceDashEnded < CollectAfterPassDash)
        {
            return false;
        }

        return TackledTime <= FP.Zero && !(SecondsSinceJubilation > s.JubilationDelaySeconds && SecondsSinceJubilation < s.JubilationTotalSeconds && Jubilation >= 1);
    }

    private static readonly FP CollectAfterPassDash = FP.FromRaw(3275);
}
