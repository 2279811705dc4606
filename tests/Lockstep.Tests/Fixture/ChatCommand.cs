/*
 * Carries one integer as a player's command; MoverSystem copies it into the score when it arrives.
 */
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Tests.Fixture;

public sealed class ChatCommand : DeterministicCommand
{
    public int Code;

    public override void Serialize<TVisitor>(ref TVisitor visitor) => visitor.Int("Code", ref Code);
}
