/*
 * Declares event kind 6, which carries one player: the GameplayLateJoin raiser fills the field
 * after raising, the identity hash derives from it and Reset clears it.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>A player's data arrived after the team split (spectators included).</summary>
public sealed class EventGameplayLateJoin : FrameEvent
{
    public const int ID = 6;

    public PlayerRef player;

    public override int Id => ID;

    public override EventFlags Flags => EventFlags.Synced | EventFlags.Server | EventFlags.Client;

    public override int GetIdentityHash() => unchecked(player.Value + 1891);

    protected override void Reset()
    {
        player = default;
    }
}
