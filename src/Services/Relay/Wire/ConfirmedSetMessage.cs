namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Relay to client, reliable: every slot's input of one confirmed tick, in slot order, and the roster
/// bindings made since the last set. A slot is present with its <see cref="InputEntry"/> or absent;
/// either may have the stamped player data that came just before attached.
/// Form: tick i32 (1 or more), roster count u8 (0..16) and <see cref="RosterEntry"/>s, slot count u8
/// (1..16), then per slot: state u8 (bit 0 input present, bit 1 player data attached) and, when present,
/// the entry. Read with <see cref="ReadRosterCount"/>, the roster entries, <see cref="ReadSlotCount"/>,
/// <see cref="ReadSlot"/> per slot, then <see cref="RelayReader.End"/>.
/// </summary>
public static class ConfirmedSetMessage
{
    public const byte InputPresent = 1;
    public const byte PlayerDataAttached = 2;

    public static void WriteHeader(ref RelayWriter writer, int tick, int rosterCount)
    {
        if (tick < 1 || (uint)rosterCount > RelayWire.MaxSlots)
        {
            throw new RelayWireException($"ConfirmedSetMessage: tick {tick} with {rosterCount} roster entries");
        }

        writer.Kind(RelayMessageKind.ConfirmedSet);
        writer.Int32(tick);
        writer.Byte((byte)rosterCount);
    }

    public static void WriteSlotCount(ref RelayWriter writer, int slots)
    {
        if (slots < 1 || slots > RelayWire.MaxSlots)
        {
            throw new RelayWireException($"ConfirmedSetMessage: {slots} slots; a set has 1..{RelayWire.MaxSlots}");
        }

        writer.Byte((byte)slots);
    }

    public static void WriteAbsent(ref RelayWriter writer, bool playerData) =>
        writer.Byte(playerData ? PlayerDataAttached : (byte)0);

    public static void WritePresent(ref RelayWriter writer, in InputEntry entry, bool playerData)
    {
        writer.Byte((byte)(InputPresent | (playerData ? PlayerDataAttached : 0)));
        entry.Write(ref writer);
    }

    public static int ReadRosterCount(ref RelayReader reader, out int tick)
    {
        reader.Kind(RelayMessageKind.ConfirmedSet);
        tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        return reader.Count(reader.Byte("roster count"), RelayWire.MaxSlots, RosterEntry.LeastBytes, "roster count");
    }

    public static int ReadSlotCount(ref RelayReader reader)
    {
        var count = reader.Count(reader.Byte("slot count"), RelayWire.MaxSlots, 1, "slot count");
        return reader.Within(count, 1, RelayWire.MaxSlots, "slot count");
    }

    /// <summary>One slot's part; an absent slot answers an empty entry.</summary>
    public static InputEntry ReadSlot(ref RelayReader reader, out bool present, out bool playerData)
    {
        var state = reader.Within(reader.Byte("slot state"), 0, InputPresent | PlayerDataAttached, "slot state");
        present = (state & InputPresent) != 0;
        playerData = (state & PlayerDataAttached) != 0;
        return present ? InputEntry.Read(ref reader) : default;
    }
}
