/*
 * Holds one team slot, whose state follows from two references: TeamContext treats a slot without
 * a valid Ghost as free, and one with a valid Ghost but no valid Player as a bot's.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>One slot of a team: the seat the team split put here and, for a human, his player.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct PlayerContext : ISchemaType<PlayerContext>
{
    public PlayerRef Player;
    public EntityRef Ghost;
    public PlayerStatistics Statistics;

    public static void Visit<TVisitor>(ref PlayerContext value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Player("Player", ref value.Player);
        visitor.Entity("Ghost", ref value.Ghost);
        visitor.Struct("Statistics", ref value.Statistics);
    }

    /// <summary>
    /// Mixes Ghost before Player, the reverse of Visit's order; changing the order here changes the
    /// hash.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 251;
            hash = hash * 31 + Ghost.GetHashCode();
            hash = hash * 31 + Player.GetHashCode();
            hash = hash * 31 + Statistics.GetHashCode();
            return hash;
        }
    }
}
