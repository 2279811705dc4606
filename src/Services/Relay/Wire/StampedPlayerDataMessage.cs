namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Relay to client, reliable: a player's data message as the stream carries it, its last 4 bytes
/// overwritten with the sender's actor number; the confirmed set of the same tick, which follows, marks
/// it as attached. Form: tick i32, slot u8, length u16 (4..8196), bytes.
/// </summary>
public readonly ref struct StampedPlayerDataMessage
{
    public StampedPlayerDataMessage(int tick, int slot, ReadOnlySpan<byte> data)
    {
        Tick = tick;
        Slot = slot;
        Data = data;
    }

    public int Tick { get; }

    public int Slot { get; }

    public ReadOnlySpan<byte> Data { get; }

    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.StampedPlayerData);
        writer.Int32(Tick);
        writer.Byte((byte)Slot);
        PlayerDataMessage.WriteData(ref writer, Data, "StampedPlayerDataMessage");
    }

    public static StampedPlayerDataMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.StampedPlayerData);
        var tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        var slot = reader.Within(reader.Byte("slot"), 0, RelayWire.MaxSlots - 1, "slot");
        var data = PlayerDataMessage.ReadData(ref reader);
        reader.End();
        return new StampedPlayerDataMessage(tick, slot, data);
    }
}
