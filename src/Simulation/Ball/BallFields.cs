using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;

// The ball's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

// The ball's creation, kick-off reset and wall contact. Its flight, control, kicks and goal test
// come with the ball rules of their own.
public partial struct BallFields
{
    /// <summary>Creates the ball entity of the match and sets it on the pitch's ball spawn point.</summary>
    public static EntityRef Spawn(Frame f)
    {
        EntityRef ball = f.Create();
        f.Add(ball, default(Transform2D));
        f.Add(ball, default(Transform2DVertical));
        f.Add(ball, default(PhysicsBody2D));
        f.Add(ball, default(PhysicsCollider2D));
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

    public void Update(Frame f, EGameplayState state)
    {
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
}
