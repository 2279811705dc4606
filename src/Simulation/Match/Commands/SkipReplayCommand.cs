using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Match.Commands;

/// <summary>The sender wants the current goal replay to end.</summary>
public sealed class SkipReplayCommand : DeterministicCommand
{
    public override void Serialize<TVisitor>(ref TVisitor visitor)
    {
    }
}
