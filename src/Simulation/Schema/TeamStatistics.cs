/*
 * Keeps a team's goal counter, which visitors reach by ref and TeamContext nests in its own visit
 * and hash.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>`Goals` counts the points scored into this team's goal: the other team's score.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct TeamStatistics : ISchemaType<TeamStatistics>
{
    public int Goals;

    public static void Visit<TVisitor>(ref TeamStatistics value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("Goals", ref value.Goals);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            // A team with 3 goals hashes to 269 * 31 + 3 = 8342; TeamContext mixes this in last,
            // after its slots.
            int hash = 269;
            hash = hash * 31 + Goals;
            return hash;
        }
    }
}
