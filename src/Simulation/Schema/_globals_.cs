using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Random;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The game's part of the frame globals; the input slots come before it and the framework's own after it.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct _globals_ : ISchemaType<_globals_>
{
    public int WallLayerMask;

    // The match's random generator until the framework's globals carry one of their own.
    public RNGSession RNG;

    public static void Visit<TVisitor>(ref _globals_ value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("WallLayerMask", ref value.WallLayerMask);
        ulong state = value.RNG.State;
        ulong increment = value.RNG.Increment;
        visitor.ULong("RNG", ref state);
        visitor.ULong("RNG", ref increment);
        if (visitor.IsReading)
        {
            value.RNG = RNGSession.FromState(state, increment);
        }
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 293;
            hash = hash * 31 + RNG.GetHashCode();
            hash = hash * 31 + WallLayerMask;
            return hash;
        }
    }
}
