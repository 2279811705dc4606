using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;

// The figure's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The figure's timers of one tick, its bot brain and its positional statistics.
public partial struct FigureFields
{
    private static readonly FP NearOwnGoal = FP.FromInt(3);
    private static readonly FP BallNearGoal = FP.FromInt(7);
    private static readonly FP BallNearDefender = FP.FromInt(11);
    private static readonly FP GoalSideMargin = FP.FromInt(4);

    /// <summary>Sets the role and restarts the brain with the root; a figure without a bot agent only takes the role.</summary>
    public static void InitializeAI(Frame f, EntityRef figure, ERole role, AssetRef root)
    {
        f.Get<FigureFields>(figure).AIData.Role = role;
        if (!f.IsRegistered<HFSMAgent>())
        {
            return;
        }

        HFSMRoot? graph = f.Assets?.Find<HFSMRoot>(root);
        if (graph == null)
        {
            return;
        }

        f.Add(figure, default(HFSMAgent));
        HFSMManager.Init(f, figure, graph);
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
        if (IsInAir(f, figure))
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
            if (f.IsRegistered<HFSMAgent>() && f.Has<HFSMAgent>(figure))
            {
                HFSMManager.Update(f, figure, dt);
            }
        }

        if (f.GetGameplayFields().StateInternal == (byte)EGameplayState.Game)
        {
            RecordStats(f, figure);
        }
    }

    /// <summary>Time near the own goal while the ball is close, and time goal-side of a nearby ball.</summary>
    public static void RecordStats(Frame f, EntityRef figure)
    {
        if (!f.HasSingleton<BallFields>())
        {
            return;
        }

        ref FigureFields fields = ref f.Get<FigureFields>(figure);
        FPVector2 o = Field.GetOwnScorePosition(f, fields.TeamID);
        FPVector2 p = f.Get<Transform2D>(figure).Position;
        FPVector2 b = f.Get<Transform2D>(f.GetBall()).Position;
        FP dt = f.DeltaTime();
        FP toBall = FPVector2.Distance(b, p);
        if (FPVector2.Distance(o, p) < NearOwnGoal && toBall < BallNearGoal)
        {
            fields.SecondsInGoal += dt;
        }

        if (toBall < BallNearDefender && (o.Y < FP.Zero ? p.Y < b.Y - GoalSideMargin : p.Y > b.Y + GoalSideMargin))
        {
            fields.SecondsDefending += dt;
        }
    }
}
