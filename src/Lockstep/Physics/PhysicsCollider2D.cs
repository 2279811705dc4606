namespace Quillon.Lockstep.Physics;

/// <summary>
/// The shape an entity occupies. <see cref="Material"/> is a material id of the map and may be switched at
/// any time; the next contact uses the new one. A trigger is found by queries but never blocks or rebounds.
/// </summary>
public struct PhysicsCollider2D
{
    public Shape2D Shape;
    public int Layer;
    public bool IsTrigger;
    public long Material;
}
