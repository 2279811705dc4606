using Quillon.Services.Relay.Wire;

namespace Quillon.Game.Online;

/// <summary>
/// The slots' bindings as the stream announced them, each with the tick of its announcement, so a tick is
/// judged by the bindings of that tick whenever it is read: live, or replayed from the history.
/// </summary>
internal sealed class RelayRoster
{
    private readonly (string UserId, bool Spectator, int Tick)?[] _slots = new (string, bool, int)?[RelayWire.MaxSlots];

    /// <summary>A slot is bound once for the room's life; a second announcement changes nothing.</summary>
    public void Announce(int tick, RosterEntry entry) => _slots[entry.Slot] ??= (entry.UserId, entry.Spectator, tick);

    /// <summary>The binding of a slot at a tick, or null when none was announced by then.</summary>
    public (string UserId, bool Spectator)? At(int slot, int tick) =>
        (uint)slot < (uint)_slots.Length && _slots[slot] is { } bound && bound.Tick <= tick ? (bound.UserId, bound.Spectator) : null;
}
