using System.Text;

namespace Quillon.Services.Relay.Wire;

/// <summary>
/// A slot's binding as the stream announces it: the slot, the user id the room stamped and whether the
/// room seats him as a spectator. Form: slot u8, spectator u8 (0 or 1), id length u8, id in UTF-8.
/// </summary>
public readonly record struct RosterEntry(int Slot, string UserId, bool Spectator)
{
    public const int LeastBytes = 4;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public void Write(ref RelayWriter writer)
    {
        var length = Encoding.UTF8.GetByteCount(UserId);
        if ((uint)Slot >= RelayWire.MaxSlots || length < 1 || length > RelayWire.MaxUserIdBytes)
        {
            throw new RelayWireException($"RosterEntry: slot {Slot} with a user id of {length} bytes; slots are 0..{RelayWire.MaxSlots - 1}, ids 1..{RelayWire.MaxUserIdBytes} bytes");
        }

        writer.Byte((byte)Slot);
        writer.Byte(Spectator ? (byte)1 : (byte)0);
        writer.Byte((byte)length);
        Span<byte> id = stackalloc byte[RelayWire.MaxUserIdBytes];
        writer.Bytes(id[..Encoding.UTF8.GetBytes(UserId, id)]);
    }

    public static RosterEntry Read(ref RelayReader reader)
    {
        var slot = reader.Within(reader.Byte("roster slot"), 0, RelayWire.MaxSlots - 1, "roster slot");
        var spectator = reader.Within(reader.Byte("spectator flag"), 0, 1, "spectator flag") == 1;
        var length = reader.Within(reader.Byte("user id length"), 1, RelayWire.MaxUserIdBytes, "user id length");
        var bytes = reader.Bytes(length, "user id");
        string id;
        try
        {
            id = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw reader.Fault("the user id is not UTF-8");
        }

        return new RosterEntry(slot, id, spectator);
    }
}
