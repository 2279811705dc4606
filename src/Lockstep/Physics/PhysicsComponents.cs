using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Physics;

/// <summary>The physics components every simulation that uses physics registers (the queries and the step read all four).</summary>
public static class PhysicsComponents
{
    public static SimulationSetup AddPhysicsComponents(this SimulationSetup setup) =>
        setup.AddComponent<Transform2D>()
            .AddComponent<Transform2DVertical>()
            .AddComponent<PhysicsBody2D>()
            .AddComponent<PhysicsCollider2D>();
}
