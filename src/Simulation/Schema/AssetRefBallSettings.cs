/*
 * Wraps an AssetRef in a type of its own so that the compiler tells a ball settings reference from
 * other asset references; equality, validity and text all come from the wrapped Id.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>A reference to a `BallSettings` asset; identifier 0 names none.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct AssetRefBallSettings : IEquatable<AssetRefBallSettings>
{
    private const int Seed = 109;

    public AssetRef Id;

    public AssetRefBallSettings(AssetRef id)
    {
        Id = id;
    }

    public readonly bool IsValid => Id.IsValid;

    public static bool operator ==(AssetRefBallSettings a, AssetRefBallSettings b) => a.Id == b.Id;

    public static bool operator !=(AssetRefBallSettings a, AssetRefBallSettings b) => a.Id != b.Id;

    public readonly bool Equals(AssetRefBallSettings other) => Id == other.Id;

    public override readonly bool Equals(object? obj) => obj is AssetRefBallSettings other && Id == other.Id;

    /// <summary>
    /// Equals one step of the usual hash chain started at Seed: 109 * 31 = 3379, plus the Id's
    /// hash, wrapping on overflow.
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
    /// Hands the Id over by ref under the caller's field name, so the wrapper adds no level of its
    /// own to what the visitor sees.
    /// </summary>
    public static void Visit<TVisitor>(ref TVisitor visitor, string name, ref AssetRefBallSettings value) where TVisitor : struct, IFieldVisitor
    {
        visitor.Asset(name, ref value.Id);
    }
}
