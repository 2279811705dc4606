/*
 * Walks a WAV byte array chunk by chunk and passes the data chunk to Decode, which averages the
 * channels into one float per frame. Write goes the other way, as 16-bit mono behind a fixed
 * 44-byte header. Reading needs the fmt chunk before the data chunk and ends at the first data
 * chunk. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillon.Engine.Audio;

/// <summary>Reads and writes uncompressed PCM WAV data (8 or 16 bits, any channel count, mixed to mono).</summary>
public static class WaveFile
{
    public static (float[] Samples, int SampleRate) Read(byte[] data, string source = "data")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12 || Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
        {
            throw new FormatException($"WaveFile.Read: {source} is not a RIFF WAVE file");
        }

        // Zeros stand until a fmt chunk is met, so a data chunk that comes first fails the format
        // test below.
        int channels = 0, sampleRate = 0, bits = 0, format = 0;
        var position = 12;
        while (position + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, position, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(position + 4));
            var body = position + 8;
            // A chunk claiming 1000 bytes with 600 left is cut to 600, so a truncated file still
            // yields the samples it holds.
            if (size < 0 || body + size > data.Length)
            {
                size = data.Length - body;
            }

            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (format != 1 || channels <= 0 || sampleRate <= 0 || bits is not (8 or 16))
                {
                    throw new FormatException(
                        $"WaveFile.Read: {source} holds format {format}, {channels} channels, {bits} bits; only 8 or 16 bit PCM is read");
                }

                return (Decode(data.AsSpan(body, size), channels, bits), sampleRate);
            }

            // Chunks are padded to an even length: a size of 5 moves on by 6.
            position = body + size + (size & 1);
        }

        throw new FormatException($"WaveFile.Read: {source} has no data chunk");
    }

    /// <summary>16-bit mono PCM, the form the audio back end loads from memory.</summary>
    public static byte[] Write(float[] samples, int sampleRate)
    {
        var dataSize = samples.Length * 2;
        // The header takes 12 bytes for RIFF, 24 for fmt and 8 to open the data chunk. 100 samples
        // make 244 bytes and a RIFF size of 236, which leaves out the first 8.
        var bytes = new byte[44 + dataSize];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the cast in range: 1 becomes 32767 and -1 becomes -32767.
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), value);
        }

        return bytes;
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int channels, int bits)
    {
        var bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        var frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames];
        for (var frame = 0; frame < frames; frame++)
        {
            var sum = 0f;
            for (var channel = 0; channel < channels; channel++)
            {
                var offset = (frame * channels + channel) * bytesPerSample;
                // 16-bit samples are signed; 8-bit ones are unsigned around 128, so 0 gives -1 and
                // 255 about 0.992.
                sum += bits == 16
                    ? BinaryPrimitives.ReadInt16LittleEndian(data.Slice(offset)) / 32768f
                    : (data[offset] - 128) / 128f;
            }

            samples[frame] = sum / channels;
        }

        return samples;
    }
}
