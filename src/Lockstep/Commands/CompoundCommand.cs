using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Commands;

/// <summary>
/// Holds the place of the framework's compound command in the numbering; it carries nothing,
/// since a tick reaches the rules with at most one command per player.
/// </summary>
public sealed class CompoundCommand : DeterministicCommand
{
    public override void Serialize<TVisitor>(ref TVisitor visitor)
    {
    }
}
