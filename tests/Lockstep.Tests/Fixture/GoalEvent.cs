using Quillon.Lockstep.Events;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>A synced fixture event: raised only in verified frames.</summary>
public sealed class GoalEvent : FrameEvent
{
    public int Mover;

    public override int Id => 0;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => Mover * 31 + 68231;

    protected override void Reset() => Mover = 0;
}
