/*
 * Declares a field-free event kind, id 11, flagged for server and client but not Synced;
 * BallHitLaunch raises it.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>A spring area launched the ball.</summary>
public sealed class EventBallHitLaunch : FrameEvent
{
    public const int ID = 11;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 83;
}
