/*
 * Declares a field-free event kind, id 5, that also carries the Synced flag; its identity hash is
 * a constant.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The match is over.</summary>
public sealed class EventGameplayFinished : FrameEvent
{
    public const int ID = 5;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 59;
}
