using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The wait for players is over: the teams are split and preparation begins.</summary>
public sealed class EventGameplayReady : FrameEvent
{
    public const int ID = 0;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => 37;
}
