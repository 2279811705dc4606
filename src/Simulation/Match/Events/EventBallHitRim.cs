using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The ball bounced off a hoop rim.</summary>
public sealed class EventBallHitRim : FrameEvent
{
    public const int ID = 13;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 97;
}
