namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Client to relay, reliable: a player-data message for a tick (the record's bytes and 4 bytes for the
/// actor number, which the relay overwrites). Form: tick i32 (1 or more), length u16 (4..8196), bytes.
/// </summary>
public readonly ref struct PlayerDataMessage
{
    public PlayerDataMessage(int tick, ReadOnlySpan<byte> data)
    {
        Tick = tick;
        Data = data;
    }

    public int Tick { get; }

    public ReadOnlySpan<byte> Data { get; }

    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.PlayerData);
        writer.Int32(Tick);
        WriteData(ref writer, Data, "PlayerDataMessage");
    }

    public static PlayerDataMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.PlayerData);
        var tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        var data = ReadData(ref reader);
        reader.End();
        return new PlayerDataMessage(tick, data);
    }

    /// <summary>The length-prefixed bytes, as both directions carry them.</summary>
    internal static void WriteData(ref RelayWriter writer, ReadOnlySpan<byte> data, string message)
    {
        if (data.Length < RelayWire.MinPlayerDataBytes || data.Length > RelayWire.MaxPlayerDataBytes)
        {
            throw new RelayWireException($"{message}: {data.Length} bytes of player data; {RelayWire.MinPlayerDataBytes}..{RelayWire.MaxPlayerDataBytes} are allowed");
        }

        writer.UInt16(data.Length);
        writer.Bytes(data);
    }

    internal static ReadOnlySpan<byte> ReadData(scoped ref RelayReader reader)
    {
        var length = reader.Within(reader.UInt16("length"), RelayWire.MinPlayerDataBytes, RelayWire.MaxPlayerDataBytes, "length");
        return reader.Bytes(length, "data");
    }
}
