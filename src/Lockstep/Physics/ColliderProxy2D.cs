using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// An entity collider as one physics step sees it. The step gathers these once, in storage order, moves the
/// dynamic ones as it goes and hands the results back; nothing else runs in between.
/// </summary>
internal struct ColliderProxy2D
{
    /// <summary>Stable identity of the entity (index and version) for contact tracking across ticks.</summary>
    public long Key;
    public FPVector2 Position;
    public FP Cos;
    public FP Sin;
    public Shape2D Shape;
    public int Layer;
    public bool IsTrigger;
    public ColliderKind2D Kind;
    public bool HasBand;
    public FP BandBottom;
    public FP BandHeight;
    public AssetRef Material;
    public FPVector2 Velocity;
}
