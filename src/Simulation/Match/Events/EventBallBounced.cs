/*
 * Declares a field-free event kind, id 12, flagged for server and client but not Synced;
 * BallBounced raises it.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The ball bounced on the floor.</summary>
public sealed class EventBallBounced : FrameEvent
{
    public const int ID = 12;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 89;
}
