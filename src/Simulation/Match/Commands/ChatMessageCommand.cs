using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Match.Commands;

/// <summary>A chat code: a quick-chat phrase, a logo spray (2000..2999), a jubilation (3000..3999) or the draw offer 9999.</summary>
public sealed class ChatMessageCommand : DeterministicCommand
{
    public int ChatMessage;

    public override void Serialize<TVisitor>(ref TVisitor visitor)
    {
        visitor.Int(nameof(ChatMessage), ref ChatMessage);
    }
}
