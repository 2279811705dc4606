using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>The match mode booked points: `Team` is the team whose goal was hit, `Instigator` the scorer's seat.</summary>
public sealed class EventGoal : FrameEvent
{
    public const int ID = 8;

    public int Team;
    public EntityRef Instigator;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => unchecked(Team * 31 + Instigator.Index * 59209 + Instigator.Version + 68231);

    protected override void Reset()
    {
        Team = 0;
        Instigator = default;
    }
}
