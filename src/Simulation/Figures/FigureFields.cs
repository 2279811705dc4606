using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;

// The figure's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The figure's creation, kick-off placement, timers and the predicates the match rules read.
// Movement, actions, contact and the brain's run come with the figure rules of their own.
public partial struct FigureFields
{
    private static readonly FP NinetyNineSeconds = FP.FromInt(99);
    private static readonly FP LogoSprayInterval = FP.FromRaw(327680);
    private static readonly FP DrawOfferValidity = FP.FromRaw(983040);

    public readonly bool CanSprayLogo => SecondsSinceLogo > LogoSprayInterval;

    public readonly bool OfferingDraw => ChatMessage == GhostFields.OFFER_DRAW && SecondsSinceChatMessage < DrawOfferValidity;

    public readonly bool IsDashing => DashTime > FP.Zero;

    /// <summary>A figure entity made from the champion's template: its place, its height and its trigger collider.</summary>
    public static EntityRef Create(Frame f, FigureSettings settings)
    {
        EntityRef figure = f.Create();
        f.Add(figure, default(Transform2D));
        f.Add(figure, default(Transform2DVertical));
        f.Add(figure, default(PhysicsCollider2D));
        f.Add(figure, default(FigureFields));
        return figure;
    }

    public static void Initialize(Frame f, EntityRef figure, PlayerRef player, EntityRef owner)
    {
        f.GetGlobals<_globals_>().WallLayerMask = (1 << (int)EGameLayer.Wall) | (1 << (int)EGameLayer.Figure);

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
        if (record != null)
        {
            fields.Settings = record.FigureSettings;
            fields.Stat_Attack = record.Stat_Attack;
            fields.Stat_Recovery = record.Stat_Recovery;
            fields.IsAIPlayer = record.IsAI;
        }

        ref Transform2D transform = ref f.Get<Transform2D>(figure);
        transform.Position = FPVector2.Zero;
        transform.Rotation = FP.Zero;

        AISettings? ai = f.FindAsset(fields.GameSettings)?.AI;
        bool bot = record != null && record.IsAI;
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

    /// <summary>Sets the bot's role; the brain itself is started by the bot package once figures carry an agent.</summary>
    public static void InitializeAI(Frame f, EntityRef figure, ERole role, AssetRef root)
    {
        f.Get<FigureFields>(figure).AIData.Role = role;
    }

    /// <summary>The figure's timers of one tick; while a bot drives it, what it pressed last is cleared for the brain to write afresh.</summary>
    public static void Update(Frame f, EntityRef figure)
    {
        FP dt = f.DeltaTime();
        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        fields.DashTime -= dt;
        fields.TackledTime -= dt;
        fields.TimeToWaitPass -= dt;
        fields.TimeToWaitScort -= dt;
        fields.TimeToWaitTackle -= dt;
        fields.TimeToWaitHasBall -= dt;
        fields.SecondsSinceChatMessage += dt;
        fields.SecondsSinceJubilation += dt;
        fields.SecondsSinceLogo += dt;
        fields.SecondsSinceSpecial += dt;
        fields.SecondsSinceLanding += dt;
        if (f.Get<Transform2DVertical>(figure).Position > FP.Zero)
        {
            fields.SecondsSinceLanding = FP.Zero;
        }

        FigureSettings? settings = f.FindAsset(fields.Settings);
        if (settings != null && fields.SecondsSinceJubilation > settings.JubilationTotalSeconds)
        {
            fields.Jubilation = 0;
        }

        if (fields.DashTime > FP.Zero)
        {
            fields.SecondsSinceDashEnded = FP.Zero;
        }
        else
        {
            fields.SecondsSinceDashEnded += dt;
        }

        if (fields.AIData.Role != ERole.None)
        {
            fields.AIData.Input = default;
        }
    }

    /// <summary>The tick's movement of the figure; it stands where it was put until the movement rules arrive.</summary>
    public static void Move(Frame f, in Input input, EntityRef figure)
    {
    }
}
