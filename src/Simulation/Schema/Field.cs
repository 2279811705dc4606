/*
 * Wraps a single asset reference as a record that a visitor can walk and that can be hashed, so
 * the pitch data itself stays in the shared asset.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The pitch of the match: the `FieldSettings` asset that describes it.</summary>
[StructLayout(LayoutKind.Sequential)]
public partial struct Field : ISchemaType<Field>
{
    public AssetRefFieldSettings Settings;

    public static void Visit<TVisitor>(ref Field value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        AssetRefFieldSettings.Visit(ref visitor, "Settings", ref value.Settings);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            // The constant is 347 * 31, which makes this one step of the hash * 31 + term scheme
            // with seed 347.
            int hash = Settings.GetHashCode() + 10757;
            return hash;
        }
    }
}
