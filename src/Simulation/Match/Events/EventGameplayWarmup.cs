/*
 * Declares a field-free Synced event kind, id 1, raised through GameplayWarmup; its identity hash
 * is a constant.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>A warm-up begins.</summary>
public sealed class EventGameplayWarmup : FrameEvent
{
    public const int ID = 1;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 41;
}
