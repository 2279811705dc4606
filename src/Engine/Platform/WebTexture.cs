using System.Buffers.Binary;
using Quillon.Engine.Resources;

namespace Quillon.Engine.Platform;

/// <summary>
/// A downloaded picture, still encoded; the drawing layer decodes it when it first shows it.
/// The size is read from the file's header so layout can use it before drawing.
/// </summary>
public sealed record WebTexture(byte[] Bytes, string Format, int Width, int Height)
{
    /// <summary>The picture an image widget shows; the drawing layer decodes it on first use.</summary>
    public Picture ToPicture(string name) => new(name, Width, Height, encoded: Bytes);

    /// <summary>Recognises PNG and JPEG data and reads its size; none for anything else.</summary>
    public static WebTexture? TryRecognise(byte[] bytes)
    {
        if (bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            var width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            var height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            return width > 0 && height > 0 ? new WebTexture(bytes, ".png", width, height) : null;
        }

        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            return ReadJpegSize(bytes);
        }

        return null;
    }

    private static WebTexture? ReadJpegSize(byte[] bytes)
    {
        var position = 2;
        while (position + 9 < bytes.Length)
        {
            if (bytes[position] != 0xFF)
            {
                position++;
                continue;
            }

            var marker = bytes[position + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(position + 2));
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                var height = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(position + 5));
                var width = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(position + 7));
                return width > 0 && height > 0 ? new WebTexture(bytes, ".jpg", width, height) : null;
            }

            if (length < 2)
            {
                return null;
            }

            position += 2 + length;
        }

        return null;
    }
}
