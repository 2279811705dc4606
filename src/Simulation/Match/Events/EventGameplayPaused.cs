/*
 * Declares a field-free Synced event kind, id 3; with no data to tell instances apart, its
 * identity hash is constant.
 */
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>Points were scored; the score pause begins.</summary>
public sealed class EventGameplayPaused : FrameEvent
{
    public const int ID = 3;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 47;
}
