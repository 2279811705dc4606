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
        CheckLength(Data.Length, "PlayerDataMessage");
        writer.Kind(RelayMessageKind.PlayerData);
        writer.Int32(Tick);
        writer.UInt16(Data.Length);
        writer.Bytes(Data);
    }

    public static PlayerDataMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.PlayerData);
        var tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        var length = reader.Within(reader.UInt16("length"), RelayWire.MinPlayerDataBytes, RelayWire.MaxPlayerDataBytes, "length");
        var data = reader.Bytes(length, "data");
        reader.End();
        return new PlayerDataMessage(tick, data);
    }

    internal static void CheckLength(int length, string message)
    {
        if (length < RelayWire.MinPlayerDataBytes || length > RelayWire.MaxPlayerDataBytes)
        {
            throw new RelayWireException($"{message}: {length} bytes of player data; {RelayWire.MinPlayerDataBytes}..{RelayWire.MaxPlayerDataBytes} are allowed");
        }
    }
}
