using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>A player changed teams; no rule of the match raises it.</summary>
public sealed class EventGameplaySwitchTeam : FrameEvent
{
    public const int ID = 7;

    public PlayerRef player;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => unchecked(player.Value + 2077);

    protected override void Reset()
    {
        player = default;
    }
}
