namespace Quillon.Services.Relay.Wire;

/// <summary>Client to relay, reliable: the member's runner is connected and waits for its welcome. Form: kind only.</summary>
public static class HelloMessage
{
    public static void Write(ref RelayWriter writer) => writer.Kind(RelayMessageKind.Hello);

    public static void Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Hello);
        reader.End();
    }
}
