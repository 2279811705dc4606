using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Commands;

/// <summary>
/// A one-off order from a player that reaches the rules in exactly one tick, beside the input.
/// Its payload is written and read by <see cref="Serialize"/>; a command object is shared by every
/// simulation of its tick, so the rules only read it.
/// </summary>
public abstract class DeterministicCommand
{
    /// <summary>Walks the payload in wire order (see <see cref="IFieldVisitor"/>).</summary>
    public abstract void Serialize<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IFieldVisitor;
}
