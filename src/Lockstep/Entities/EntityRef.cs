using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Entities;

/// <summary>
/// Names one entity of a frame by its slot and the slot's version at creation. A reference
/// outlives its entity harmlessly: once the slot is freed or reused the versions differ and
/// the frame treats the reference as dead.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct EntityRef : IEquatable<EntityRef>
{
    public static readonly EntityRef None = default;

    public readonly int Index;
    public readonly int Version;

    public EntityRef(int index, int version)
    {
        Index = index;
        Version = version;
    }

    /// <summary>True for any reference other than <see cref="None"/>; says nothing about liveness.</summary>
    public bool IsValid => Version != 0;

    public bool Equals(EntityRef other) => Index == other.Index && Version == other.Version;

    public override bool Equals(object? obj) => obj is EntityRef other && Equals(other);

    public override int GetHashCode() => unchecked(Index * 31 + Version);

    public static bool operator ==(EntityRef a, EntityRef b) => a.Equals(b);

    public static bool operator !=(EntityRef a, EntityRef b) => !a.Equals(b);

    public override string ToString() => Version == 0 ? "Entity(None)" : $"Entity({Index}:{Version})";
}
