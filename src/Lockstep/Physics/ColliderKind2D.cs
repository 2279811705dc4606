namespace Quillon.Lockstep.Physics;

/// <summary>
/// How a collider moves. Static colliders come only from the map. An entity collider is dynamic when its
/// entity has a non-kinematic <see cref="PhysicsBody2D"/>; without a body, or with a kinematic one, game
/// code moves it and physics never does.
/// </summary>
public enum ColliderKind2D : byte
{
    Static = 0,
    Kinematic = 1,
    Dynamic = 2,
}
