/*
 * Keeps the free mode's single flag as a member of the GameplayData union, sharing its first bytes
 * with the duel's RemainingOvertime.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The free mode's data: whether the match still runs.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GameplayDataFree : ISchemaType<GameplayDataFree>
{
    public Bool32 IsActive;

    public static void Visit<TVisitor>(ref GameplayDataFree value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        SchemaVisit.Flag(ref visitor, "IsActive", ref value.IsActive);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            // With IsActive set from true the result is 233 * 31 + 1 = 7224, from false 7223.
            int hash = 233;
            hash = hash * 31 + IsActive.GetHashCode();
            return hash;
        }
    }
}
