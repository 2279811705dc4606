using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// A contact that began in this physics step. <see cref="Entity"/> is the dynamic body; <see cref="Other"/> is
/// the entity it met, or the empty reference when it met a static map collider, whose index is then
/// <see cref="StaticColliderIndex"/> (−1 otherwise). <see cref="Normal"/> points from the other party to the body.
/// </summary>
public struct Collision2D
{
    public EntityRef Entity;
    public EntityRef Other;
    public bool IsStatic;
    public int StaticColliderIndex;
    public int OtherLayer;
    public FPVector2 Normal;
}
