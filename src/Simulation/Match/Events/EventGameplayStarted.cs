using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The ball and the figures have been spawned.</summary>
public sealed class EventGameplayStarted : FrameEvent
{
    public const int ID = 2;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 43;
}
