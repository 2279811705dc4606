using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// One static collider of the map, as the rules see it. The vertical band runs from
/// <see cref="VerticalOffset"/> to <see cref="VerticalOffset"/> + <see cref="Height"/>.
/// <see cref="Material"/> is the id of a material of the map.
/// </summary>
public struct StaticCollider2D
{
    /// <summary>The "no collider" answer of the lookups: everything zero but a height of −99, which callers test for.</summary>
    public static readonly StaticCollider2D None = new() { Height = FP.FromRaw(-99L << 16) };

    public FPVector2 Position;
    public FP Rotation;
    public FP Height;
    public FP VerticalOffset;
    public AssetRef Material;
    public int Layer;
    public Shape2D Shape;
    public bool IsTrigger;
}
