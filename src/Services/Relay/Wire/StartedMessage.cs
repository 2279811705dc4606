namespace Quillon.Services.Relay.Wire;

/// <summary>Relay to client, reliable: the session's clock has started; tick 1 is due 1/60 s after this. Form: kind only.</summary>
public static class StartedMessage
{
    public static void Write(ref RelayWriter writer) => writer.Kind(RelayMessageKind.Started);

    public static void Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Started);
        reader.End();
    }
}
