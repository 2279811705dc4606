using System.Buffers;
using System.Buffers.Binary;
using Quillon.Services.Values;

namespace Quillon.Services.Network;

/// <summary>
/// One service message on the socket: its kind (u16), its request id (u32; 0 for a notice), both little-endian,
/// and a typed-value body. Answers carry the request's id with the kind <see cref="ResultKind"/> or
/// <see cref="ErrorKind"/>.
/// </summary>
public readonly record struct ServiceFrame(ushort Kind, uint RequestId, TypedValue Body)
{
    public const ushort ResultKind = 1;
    public const ushort ErrorKind = 2;
    public const int HeaderBytes = 6;

    public byte[] Encode()
    {
        var writer = new ArrayBufferWriter<byte>(64);
        var header = writer.GetSpan(HeaderBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(header, Kind);
        BinaryPrimitives.WriteUInt32LittleEndian(header[2..], RequestId);
        writer.Advance(HeaderBytes);
        TypedValueCodec.Encode(Body, writer);
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a message; false with the reason when it does not read. The request id is read whenever the header
    /// is whole, so a malformed request can still be answered.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out ServiceFrame frame, out string? problem, TypedValueLimits? limits = null)
    {
        frame = default;
        if (bytes.Length < HeaderBytes)
        {
            problem = $"a service message has a {HeaderBytes}-byte header; this one has {bytes.Length} bytes";
            return false;
        }

        var kind = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        var requestId = BinaryPrimitives.ReadUInt32LittleEndian(bytes[2..]);
        frame = new ServiceFrame(kind, requestId, TypedValue.Null);
        var body = TypedValueCodec.Decode(bytes[HeaderBytes..], limits);
        if (!body.IsSuccess)
        {
            problem = $"the body of a message of kind {kind}: {body.Error!.Message}";
            return false;
        }

        frame = frame with { Body = body.Value! };
        problem = null;
        return true;
    }
}
