/*
 * Declares a field-free Synced event kind, id 9, raised through Replay; its identity hash is a
 * constant.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The goal replay begins.</summary>
public sealed class EventReplay : FrameEvent
{
    public const int ID = 9;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 73;
}
