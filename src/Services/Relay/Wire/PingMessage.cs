namespace Quillon.Services.Relay.Wire;

/// <summary>Client to relay, unreliable: asks for the relay's clock. Form: stamp i64 (the client's own time, echoed back).</summary>
public readonly record struct PingMessage(long Stamp)
{
    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.Ping);
        writer.Int64(Stamp);
    }

    public static PingMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Ping);
        var stamp = reader.Int64("stamp");
        reader.End();
        return new PingMessage(stamp);
    }
}
