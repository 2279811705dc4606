namespace Quillon.Lockstep.Physics;

/// <summary>What a query needs of a static collider, worked out once at load: raw bounds, rotation and band.</summary>
internal struct StaticColliderCache
{
    public long X;
    public long Y;
    public long HalfWidth;
    public long HalfHeight;
    public long Cos;
    public long Sin;
    public long BandBottom;
    public long BandHeight;
    public int LayerBit;
    public int Layer;
    public bool IsTrigger;
}
