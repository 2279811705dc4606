namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Relay to client, reliable: at this tick the checksum of this actor differs from the majority's (or no
/// checksum held a majority, and every sender is named). Form: tick i32, actor i32.
/// </summary>
public readonly record struct DesyncNoticeMessage(int Tick, int Actor)
{
    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.DesyncNotice);
        writer.Int32(Tick);
        writer.Int32(Actor);
    }

    public static DesyncNoticeMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.DesyncNotice);
        var tick = reader.Within(reader.Int32("tick"), 1, int.MaxValue, "tick");
        var actor = reader.Within(reader.Int32("actor"), 1, RelayWire.MaxSlots, "actor");
        reader.End();
        return new DesyncNoticeMessage(tick, actor);
    }
}
