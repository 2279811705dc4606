using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Schema;
namespace Quillon.Lockstep.Physics;

/// <summary>
/// The shape an entity occupies. <see cref="Material"/> is a material id of the map and may be switched at
/// any time; the next contact uses the new one. A trigger is found by queries but never blocks or rebounds.
/// </summary>
public struct PhysicsCollider2D : ISchemaType<PhysicsCollider2D>
{
    public Shape2D Shape;
    public int Layer;
    public bool IsTrigger;
    public AssetRef Material;

    public static void Visit<TVisitor>(ref PhysicsCollider2D value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        visitor.Struct(nameof(Shape), ref value.Shape);
        visitor.Int(nameof(Layer), ref value.Layer);
        visitor.Bool(nameof(IsTrigger), ref value.IsTrigger);
        visitor.Asset(nameof(Material), ref value.Material);
    }
}
