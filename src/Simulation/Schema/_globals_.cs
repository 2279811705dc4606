using System.Runtime.InteropServices;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The game's part of the frame globals; the input slots come before it and the framework's own after it.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct _globals_ : ISchemaType<_globals_>
{
    public int WallLayerMask;

    public static void Visit<TVisitor>(ref _globals_ value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor =>
        visitor.Int("WallLayerMask", ref value.WallLayerMask);

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 293;
            hash = hash * 31 + WallLayerMask;
            return hash;
        }
    }
}
