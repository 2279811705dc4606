namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Relay to client, unreliable: the answer to a ping. Form: the ping's stamp i64, then the microseconds
/// the session's clock has run when the relay answered (i64; −1 while it has not started).
/// </summary>
public readonly record struct PongMessage(long Stamp, long RelayMicroseconds)
{
    public const long NotStarted = -1;

    public void Write(ref RelayWriter writer)
    {
        writer.Kind(RelayMessageKind.Pong);
        writer.Int64(Stamp);
        writer.Int64(RelayMicroseconds);
    }

    public static PongMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Pong);
        var stamp = reader.Int64("stamp");
        var clock = reader.Int64("relay clock");
        if (clock < NotStarted)
        {
            throw reader.Fault($"relay clock {clock} is below {NotStarted}");
        }

        reader.End();
        return new PongMessage(stamp, clock);
    }
}
