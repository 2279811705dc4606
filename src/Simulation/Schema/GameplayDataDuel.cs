/*
 * Keeps the duel's clocks as one member of the GameplayData union, which places it at the same
 * offset as the free mode's record. Code reaches it through GameplayData.Duel, which clears it
 * when another member was selected.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The duel's three clocks in seconds; none of them is held at zero.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GameplayDataDuel : ISchemaType<GameplayDataDuel>
{
    public FP RemainingOvertime;
    public FP RemainingPostgameTime;
    public FP RemainingTime;

    public static void Visit<TVisitor>(ref GameplayDataDuel value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        SchemaVisit.Fixed(ref visitor, "RemainingOvertime", ref value.RemainingOvertime);
        SchemaVisit.Fixed(ref visitor, "RemainingPostgameTime", ref value.RemainingPostgameTime);
        SchemaVisit.Fixed(ref visitor, "RemainingTime", ref value.RemainingTime);
    }

    /// <summary>
    /// GameplayData calls this whichever mode is selected, so the hash may run over bytes that were
    /// written as GameplayDataFree.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            // The first step gives 229 * 31 = 7099 plus the hash of RemainingOvertime.
            int hash = 229;
            hash = hash * 31 + RemainingOvertime.GetHashCode();
            hash = hash * 31 + RemainingPostgameTime.GetHashCode();
            hash = hash * 31 + RemainingTime.GetHashCode();
            return hash;
        }
    }
}
