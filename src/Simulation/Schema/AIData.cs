using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The bot's role on a figure (None: the seat's own input drives it) and what its brain presses.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct AIData : ISchemaType<AIData>
{
    public ERole Role;
    public Input Input;

    public static void Visit<TVisitor>(ref AIData value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        SchemaVisit.Enum32(ref visitor, "Role", ref value.Role);
        visitor.Struct("Input", ref value.Input);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 197;
            hash = hash * 31 + Input.GetHashCode();
            hash = hash * 31 + (int)Role;
            return hash;
        }
    }
}
