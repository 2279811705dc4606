namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Relay to client, reliable: part of the confirmed history a late joiner or a rejoiner replays, as the
/// stream carried it: stamped player data and confirmed sets, oldest first. Form: item count u16 (1 or
/// more), then per item a length u16 and the message. Read with <see cref="ReadCount"/>, then
/// <see cref="ReadItem"/> that many times, then <see cref="RelayReader.End"/>.
/// </summary>
public static class HistoryBatchMessage
{
    public const int HeaderBytes = 3;
    public const int ItemOverhead = 2;

    public static void WriteCount(ref RelayWriter writer, int count)
    {
        if (count < 1 || count > ushort.MaxValue)
        {
            throw new RelayWireException($"HistoryBatchMessage: {count} items; a batch has 1..65535");
        }

        writer.Kind(RelayMessageKind.HistoryBatch);
        writer.UInt16(count);
    }

    public static void WriteItem(ref RelayWriter writer, ReadOnlySpan<byte> message)
    {
        writer.UInt16(message.Length);
        writer.Bytes(message);
    }

    public static int ReadCount(ref RelayReader reader)
    {
        reader.Kind(RelayMessageKind.HistoryBatch);
        var count = reader.Count(reader.UInt16("item count"), ushort.MaxValue, ItemOverhead + 1, "item count");
        return reader.Within(count, 1, ushort.MaxValue, "item count");
    }

    /// <summary>The next item: a stamped player-data message or a confirmed set.</summary>
    public static ReadOnlySpan<byte> ReadItem(ref RelayReader reader)
    {
        var length = reader.Within(reader.UInt16("item length"), 1, RelayWire.MaxMessageBytes, "item length");
        var item = reader.Bytes(length, "item");
        var kind = (RelayMessageKind)item[0];
        if (kind != RelayMessageKind.ConfirmedSet && kind != RelayMessageKind.StampedPlayerData)
        {
            throw reader.Fault($"an item of kind {(int)kind}; history holds confirmed sets and player data only");
        }

        return item;
    }
}
