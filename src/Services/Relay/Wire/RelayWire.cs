namespace Quillon.Services.Relay.Wire;

/// <summary>The bounds every relay message is written and read against, on both ends of a link.</summary>
public static class RelayWire
{
    /// <summary>Largest unreliable packet: one UDP datagram that no path fragments.</summary>
    public const int MaxPacketBytes = 1200;

    /// <summary>The UDP transport's fixed datagram size: an unreliable packet and the transport's own header fit in one.</summary>
    public const int TransportMtu = MaxPacketBytes + 80;

    /// <summary>Largest reliable message; the transport fragments it.</summary>
    public const int MaxMessageBytes = 16 * 1024 + 64;

    /// <summary>A player's input record, as the relay carries it without knowing its fields.</summary>
    public const int MaxInputBytes = 32;

    /// <summary>A command's payload.</summary>
    public const int MaxCommandBytes = 256;

    /// <summary>A player-data message: the record's bytes and the actor number in its last 4 bytes.</summary>
    public const int MinPlayerDataBytes = 4;

    public const int MaxPlayerDataBytes = 8192 + 4;

    /// <summary>The published "RuntimeConfig" value.</summary>
    public const int MaxRuntimeConfigBytes = 16 * 1024;

    /// <summary>Slots of one session; the actor number of slot s is s + 1.</summary>
    public const int MaxSlots = 16;

    /// <summary>A stamped user id in UTF-8.</summary>
    public const int MaxUserIdBytes = 64;

    /// <summary>Ticks one input packet carries: the newest and the sender's older unconfirmed ones.</summary>
    public const int MaxTicksPerPacket = 8;
}
