namespace Quillon.Services.Relay.Wire;

/// <summary>Relay to client, reliable, the link's last message: why it ends. Form: reason u8.</summary>
public readonly record struct RefusalMessage(RelayRefusal Reason)
{
    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.Refusal);
        writer.Byte((byte)Reason);
    }

    public static RefusalMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Refusal);
        var reason = reader.Within(reader.Byte("reason"), (int)RelayRefusal.HistoryTooLong, (int)RelayRefusal.Replaced, "reason");
        reader.End();
        return new RefusalMessage((RelayRefusal)reason);
    }
}
