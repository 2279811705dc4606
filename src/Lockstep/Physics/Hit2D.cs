using Quillon.Lockstep.Entities;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// One collider found by a query. A static map collider has no entity (<see cref="Entity"/> is the empty
/// reference) and names its map index in <see cref="StaticColliderIndex"/>; an entity collider has index −1.
/// </summary>
public struct Hit2D
{
    public EntityRef Entity;
    public int StaticColliderIndex;
    public int Layer;
    public ColliderKind2D Kind;
    public bool IsTrigger;

    public readonly bool IsStatic => Kind == ColliderKind2D.Static;
}
