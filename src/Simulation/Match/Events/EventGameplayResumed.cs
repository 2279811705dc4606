/*
 * Declares a field-free Synced event kind, id 4, raised through GameplayResumed; its identity hash
 * is a constant.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>A warm-up is over and play runs.</summary>
public sealed class EventGameplayResumed : FrameEvent
{
    public const int ID = 4;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 53;
}
