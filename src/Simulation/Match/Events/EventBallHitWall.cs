using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The free ball hit a static collider.</summary>
public sealed class EventBallHitWall : FrameEvent
{
    public const int ID = 10;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 79;
}
