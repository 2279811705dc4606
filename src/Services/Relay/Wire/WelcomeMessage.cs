namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Relay to client, reliable, the first answer to a hello once the session is open: the member's slot
/// (actor number = slot + 1), the session's settings, how many confirmed ticks of history follow (0 when
/// the match has not started) and the published "RuntimeConfig". Form: slot u8, slots u8, tick rate u16,
/// input delay u8, checksum interval u16, history ticks i32, configuration length u16, configuration.
/// </summary>
public readonly ref struct WelcomeMessage
{
    public WelcomeMessage(int slot, int slots, int tickRate, int inputDelay, int checksumInterval, int historyTicks, ReadOnlySpan<byte> runtimeConfig)
    {
        Slot = slot;
        Slots = slots;
        TickRate = tickRate;
        InputDelay = inputDelay;
        ChecksumInterval = checksumInterval;
        HistoryTicks = historyTicks;
        RuntimeConfig = runtimeConfig;
    }

    public int Slot { get; }

    public int Actor => Slot + 1;

    public int Slots { get; }

    public int TickRate { get; }

    public int InputDelay { get; }

    public int ChecksumInterval { get; }

    public int HistoryTicks { get; }

    public ReadOnlySpan<byte> RuntimeConfig { get; }

    public void Write(ref RelayWriter writer)
    {
        if ((uint)Slot >= (uint)Slots || Slots > RelayWire.MaxSlots || RuntimeConfig.Length > RelayWire.MaxRuntimeConfigBytes || (uint)InputDelay > byte.MaxValue || HistoryTicks < 0)
        {
            throw new RelayWireException($"WelcomeMessage: slot {Slot} of {Slots}, delay {InputDelay}, {HistoryTicks} history ticks, {RuntimeConfig.Length} configuration bytes are out of bounds");
        }

        writer.Kind(RelayMessageKind.Welcome);
        writer.Byte((byte)Slot);
        writer.Byte((byte)Slots);
        writer.UInt16(TickRate);
        writer.Byte((byte)InputDelay);
        writer.UInt16(ChecksumInterval);
        writer.Int32(HistoryTicks);
        writer.UInt16(RuntimeConfig.Length);
        writer.Bytes(RuntimeConfig);
    }

    public static WelcomeMessage Read(ReadOnlySpan<byte> message)
    {
        var reader = new RelayReader(message);
        reader.Kind(RelayMessageKind.Welcome);
        var slot = reader.Byte("slot");
        var slots = reader.Within(reader.Byte("slots"), 1, RelayWire.MaxSlots, "slots");
        reader.Within(slot, 0, slots - 1, "slot");
        var rate = reader.Within(reader.UInt16("tick rate"), 1, 1000, "tick rate");
        var delay = reader.Byte("input delay");
        var interval = reader.UInt16("checksum interval");
        var history = reader.Within(reader.Int32("history ticks"), 0, int.MaxValue, "history ticks");
        var length = reader.Within(reader.UInt16("configuration length"), 0, RelayWire.MaxRuntimeConfigBytes, "configuration length");
        var config = reader.Bytes(length, "configuration");
        reader.End();
        return new WelcomeMessage(slot, slots, rate, delay, interval, history, config);
    }
}
