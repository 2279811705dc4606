using Quillon.Lockstep.Events;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>An unsynced fixture event: raised in every simulated frame.</summary>
public sealed class BounceEvent : FrameEvent
{
    public override int Id => 1;

    public override EventFlags Flags => EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 89;
}
