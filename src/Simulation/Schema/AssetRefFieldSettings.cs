/*
 * Gives field settings references their own type around a plain AssetRef, so they can't be mixed
 * up with the other reference wrappers at compile time; everything it answers is derived from Id.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>A reference to a `FieldSettings` asset; identifier 0 names none.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct AssetRefFieldSettings : IEquatable<AssetRefFieldSettings>
{
    private const int Seed = 127;

    public AssetRef Id;

    public AssetRefFieldSettings(AssetRef id)
    {
        Id = id;
    }

    public readonly bool IsValid => Id.IsValid;

    public static bool operator ==(AssetRefFieldSettings a, AssetRefFieldSettings b) => a.Id == b.Id;

    public static bool operator !=(AssetRefFieldSettings a, AssetRefFieldSettings b) => a.Id != b.Id;

    public readonly bool Equals(AssetRefFieldSettings other) => Id == other.Id;

    /// <summary>
    /// False for null and for a boxed bare AssetRef, even one with the same Id, since the type must
    /// match first.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is AssetRefFieldSettings other && Id == other.Id;

    /// <summary>
    /// Adds 127 * 31 = 3937 to the Id's hash, so equal references hash alike; overflow wraps.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            return Id.GetHashCode() + 31 * Seed;
        }
    }

    public override readonly string ToString() => Id.ToString();

    public static void Visit<TVisitor>(ref TVisitor visitor, string name, ref AssetRefFieldSettings value) where TVisitor : struct, IFieldVisitor
    {
        visitor.Asset(name, ref value.Id);
    }
}
