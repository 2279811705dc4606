namespace Quillon.Services.Relay.Wire;

/// <summary>Client to relay, reliable: the checksum of a verified tick. Form: tick i32 (1 or more), checksum u64.</summary>
public readonly record struct ChecksumMessage(int Tick, ulong Checksum)
{
    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.Checksum);
        writer.Int32(Tick);
        writer.UInt64(Checksum);
    }

    public static ChecksumMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Checksum);
        var tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        var checksum = reader.UInt64("checksum");
        reader.End();
        return new ChecksumMessage(tick, checksum);
    }
}
