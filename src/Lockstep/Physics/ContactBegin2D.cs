namespace Quillon.Lockstep.Physics;

/// <summary>A contact that began in a step: the body's proxy, and the other proxy or the static collider index.</summary>
internal struct ContactBegin2D
{
    public int Body;
    public int OtherProxy;
    public int StaticColliderIndex;
    public Numerics.FPVector2 Normal;
}
