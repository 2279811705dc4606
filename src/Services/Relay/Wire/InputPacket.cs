namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Client to relay, unreliable: the sender's inputs of up to 8 ticks, its newest and the older ones the
/// relay has not yet confirmed, so a lost packet costs nothing while a later one arrives in time.
/// Form: tick count u8 (1..8), then per tick: tick i32 (1 or more) and an <see cref="InputEntry"/>.
/// Read with <see cref="ReadCount"/>, then <see cref="ReadEntry"/> that many times, then <see cref="RelayReader.End"/>.
/// </summary>
public static class InputPacket
{
    public const int LeastEntryBytes = 4 + InputEntry.LeastBytes;

    public static void WriteCount(ref RelayWriter writer, int count)
    {
        if (count < 1 || count > RelayWire.MaxTicksPerPacket)
        {
            throw new RelayWireException($"InputPacket: {count} ticks; a packet carries 1..{RelayWire.MaxTicksPerPacket}");
        }

        writer.Kind(RelayMessageKind.Inputs);
        writer.Byte((byte)count);
    }

    public static void WriteEntry(ref RelayWriter writer, int tick, in InputEntry entry)
    {
        writer.Int32(tick);
        entry.Write(ref writer);
    }

    public static int ReadCount(ref RelayReader reader)
    {
        reader.Kind(RelayMessageKind.Inputs);
        var count = reader.Count(reader.Byte("tick count"), RelayWire.MaxTicksPerPacket, LeastEntryBytes, "tick count");
        return reader.Within(count, 1, RelayWire.MaxTicksPerPacket, "tick count");
    }

    public static InputEntry ReadEntry(ref RelayReader reader, out int tick)
    {
        tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        return InputEntry.Read(ref reader);
    }
}
