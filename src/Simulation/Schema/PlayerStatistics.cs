/*
 * Keeps one slot's scoring counters and hands them to field visitors by ref, so a reading visitor
 * can fill them in place.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>Points one slot scored, and points it put into its own team's goal.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct PlayerStatistics : ISchemaType<PlayerStatistics>
{
    public int Goals;
    public int OwnGoals;

    public static void Visit<TVisitor>(ref PlayerStatistics value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("Goals", ref value.Goals);
        visitor.Int("OwnGoals", ref value.OwnGoals);
    }

    public override readonly int GetHashCode()
    {
        // The arithmetic wraps on overflow instead of throwing, and the order matters: 1 goal and
        // 0 own goals give (257 * 31 + 1) * 31 + 0 = 247008.
        unchecked
        {
            int hash = 257;
            hash = hash * 31 + Goals;
            hash = hash * 31 + OwnGoals;
            return hash;
        }
    }
}
