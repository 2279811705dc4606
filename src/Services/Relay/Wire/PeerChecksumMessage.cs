/*
 * Carries one member's checksum for a tick, with Write and Read going through the fields in the
 * same order so that each reverses the other.
 */
namespace Quillon.Services.Relay.Wire;

/// <summary>Relay to client, reliable: another member's checksum, forwarded. Form: actor i32, tick i32, checksum u64.</summary>
public readonly record struct PeerChecksumMessage(int Actor, int Tick, ulong Checksum)
{
    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.PeerChecksum);
        writer.Int32(Actor);
        writer.Int32(Tick);
        writer.UInt64(Checksum);
    }

    public static PeerChecksumMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.PeerChecksum);
        var actor = reader.Within(reader.Int32("actor"), 1, RelayWire.MaxSlots, "actor");
        var tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        var checksum = reader.UInt64("checksum");
        // The fields take 17 bytes with the kind (1 + 4 + 4 + 8), so a longer message throws here.
        reader.End();
        return new PeerChecksumMessage(actor, tick, checksum);
    }
}
