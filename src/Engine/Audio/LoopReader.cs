namespace Quillon.Engine.Audio;

/// <summary>
/// Reads a looped clip's samples chunk after chunk, round and round: the end of the clip runs straight on into
/// its start inside one chunk, so a streamed loop has no gap at the seam.
/// </summary>
public sealed class LoopReader
{
    private readonly float[] _samples;
    private int _position;

    public LoopReader(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("LoopReader: a loop needs at least one sample", nameof(samples));
        }

        _samples = samples;
    }

    /// <summary>Where the next chunk starts, 0 up to the clip's length.</summary>
    public int Position => _position;

    public void Read(Span<float> chunk)
    {
        var written = 0;
        while (written < chunk.Length)
        {
            var run = Math.Min(chunk.Length - written, _samples.Length - _position);
            _samples.AsSpan(_position, run).CopyTo(chunk[written..]);
            written += run;
            _position = (_position + run) % _samples.Length;
        }
    }
}
