/*
 * Marks an AssetRef as a game settings reference at compile time while adding no data to it; two
 * values are equal exactly when their Ids are, and the hash follows the same rule.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>A reference to a `GameSettings` asset; identifier 0 names none.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct AssetRefGameSettings : IEquatable<AssetRefGameSettings>
{
    private const int Seed = 163;

    public AssetRef Id;

    public AssetRefGameSettings(AssetRef id)
    {
        Id = id;
    }

    public readonly bool IsValid => Id.IsValid;

    public static bool operator ==(AssetRefGameSettings a, AssetRefGameSettings b) => a.Id == b.Id;

    public static bool operator !=(AssetRefGameSettings a, AssetRefGameSettings b) => a.Id != b.Id;

    public readonly bool Equals(AssetRefGameSettings other) => Id == other.Id;

    public override readonly bool Equals(object? obj) => obj is AssetRefGameSettings other && Id == other.Id;

    /// <summary>
    /// Must depend on nothing that Equals ignores: here it is the Id's hash plus the constant 163 *
    /// 31 = 5053, with overflow wrapping.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            return Id.GetHashCode() + 31 * Seed;
        }
    }

    public override readonly string ToString() => Id.ToString();

    /// <summary>
    /// Static with the value passed by ref, so the visitor works on the owner's field in place
    /// rather than on a copy.
    /// </summary>
    public static void Visit<TVisitor>(ref TVisitor visitor, string name, ref AssetRefGameSettings value) where TVisitor : struct, IFieldVisitor
    {
        visitor.Asset(name, ref value.Id);
    }
}
