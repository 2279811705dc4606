/*
 * Types an AssetRef as pointing to figure settings, so that passing another kind of reference
 * wrapper fails to compile; comparison, hashing and visiting all work on the single Id inside.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>A reference to a `FigureSettings` asset; identifier 0 names none.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct AssetRefFigureSettings : IEquatable<AssetRefFigureSettings>
{
    private const int Seed = 131;

    public AssetRef Id;

    public AssetRefFigureSettings(AssetRef id)
    {
        Id = id;
    }

    public readonly bool IsValid => Id.IsValid;

    public static bool operator ==(AssetRefFigureSettings a, AssetRefFigureSettings b) => a.Id == b.Id;

    public static bool operator !=(AssetRefFigureSettings a, AssetRefFigureSettings b) => a.Id != b.Id;

    public readonly bool Equals(AssetRefFigureSettings other) => Id == other.Id;

    public override readonly bool Equals(object? obj) => obj is AssetRefFigureSettings other && Id == other.Id;

    /// <summary>
    /// The Seed shifts the Id's hash by 131 * 31 = 4061, which keeps this type's hash apart from a
    /// wrapper with another Seed around the same Id.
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
    /// The visitor gets the Id itself by ref, so a visitor that writes changes the caller's
    /// reference.
    /// </summary>
    public static void Visit<TVisitor>(ref TVisitor visitor, string name, ref AssetRefFigureSettings value) where TVisitor : struct, IFieldVisitor
    {
        visitor.Asset(name, ref value.Id);
    }
}
