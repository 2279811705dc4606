namespace Quillon.Services.Relay.Wire;

/// <summary>
/// One player's input of one tick as the relay carries it: the sender's flags byte, the input record's
/// bytes and at most one command (its kind number and payload). The relay reads none of it.
/// Form: flags u8, input length u8, input, command marker u8 (0 none, 1 one); a command is kind u16,
/// payload length u16, payload.
/// </summary>
public readonly ref struct InputEntry
{
    public const int NoCommand = -1;

    /// <summary>The least an entry takes: flags, an empty input and the command marker.</summary>
    public const int LeastBytes = 3;

    public InputEntry(byte flags, ReadOnlySpan<byte> input, int commandKind = NoCommand, ReadOnlySpan<byte> commandPayload = default)
    {
        Flags = flags;
        Input = input;
        CommandKind = commandKind;
        CommandPayload = commandPayload;
    }

    public byte Flags { get; }

    public ReadOnlySpan<byte> Input { get; }

    /// <summary>The command's kind number, or <see cref="NoCommand"/>.</summary>
    public int CommandKind { get; }

    public ReadOnlySpan<byte> CommandPayload { get; }

    public bool HasCommand => CommandKind != NoCommand;

    public int Size => LeastBytes + Input.Length + (HasCommand ? 4 + CommandPayload.Length : 0);

    public void Write(ref RelayWriter writer)
    {
        if (Input.Length > RelayWire.MaxInputBytes)
        {
            throw new RelayWireException($"InputEntry: an input of {Input.Length} bytes, at most {RelayWire.MaxInputBytes}");
        }

        if (HasCommand && ((uint)CommandKind > ushort.MaxValue || CommandPayload.Length > RelayWire.MaxCommandBytes))
        {
            throw new RelayWireException($"InputEntry: command kind {CommandKind} with {CommandPayload.Length} bytes; kinds are 0..65535, payloads at most {RelayWire.MaxCommandBytes} bytes");
        }

        writer.Byte(Flags);
        writer.Byte((byte)Input.Length);
        writer.Bytes(Input);
        writer.Byte(HasCommand ? (byte)1 : (byte)0);
        if (!HasCommand)
        {
            return;
        }

        writer.UInt16(CommandKind);
        writer.UInt16(CommandPayload.Length);
        writer.Bytes(CommandPayload);
    }

    public static InputEntry Read(ref RelayReader reader)
    {
        var flags = reader.Byte("flags");
        var length = reader.Within(reader.Byte("input length"), 0, RelayWire.MaxInputBytes, "input length");
        var input = reader.Bytes(length, "input");
        var marker = reader.Within(reader.Byte("command marker"), 0, 1, "command marker");
        if (marker == 0)
        {
            return new InputEntry(flags, input);
        }

        var kind = reader.UInt16("command kind");
        var size = reader.Within(reader.UInt16("command length"), 0, RelayWire.MaxCommandBytes, "command length");
        return new InputEntry(flags, input, kind, reader.Bytes(size, "command payload"));
    }
}
