using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Commands;

/// <summary>The framework's development command; it carries a code the debug-command system may act on.</summary>
public sealed class DebugCommand : DeterministicCommand
{
    public int Code;

    public override void Serialize<TVisitor>(ref TVisitor visitor) => visitor.Int("Code", ref Code);
}
