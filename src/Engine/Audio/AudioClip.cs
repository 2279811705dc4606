namespace Quillon.Engine.Audio;

/// <summary>
/// A sound: either samples held in memory (synthesised tones, decoded WAV files) or a file the
/// audio back end streams itself (compressed music).
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int sampleRate, float[]? samples, string? filePath, float lengthSeconds)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        FilePath = filePath;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Mono samples from -1 to 1, or none for a clip the back end reads from its file.</summary>
    public float[]? Samples { get; }

    public string? FilePath { get; }

    /// <summary>The length in seconds; 0 when it is known only once the back end opened the file.</summary>
    public float LengthSeconds { get; }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"AudioClip.FromSamples: sample rate of {name} must be positive");
        }

        return new AudioClip(name, sampleRate, samples, null, samples.Length / (float)sampleRate);
    }

    /// <summary>
    /// A synthesised tone with a short fade at both ends, so one-shots do not click.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, ToneWaveform waveform = ToneWaveform.Sine,
        float amplitude = 0.5f, int sampleRate = 22050, float endFrequency = -1f)
    {
        if (!(seconds > 0f) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"AudioClip.Tone: length of {name} must be above 0 and at most 600 s");
        }

        if (!(frequency > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"AudioClip.Tone: frequency of {name} must be positive");
        }

        var count = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[count];
        var fade = Math.Min(count / 2, sampleRate / 200);
        var target = endFrequency > 0f ? endFrequency : frequency;
        var phase = 0.0;
        var noise = new Randomness.EngineRandom(count);
        for (var i = 0; i < count; i++)
        {
            var along = i / (double)count;
            phase += (frequency + (target - frequency) * along) / sampleRate;
            var cycle = phase - Math.Floor(phase);
            var value = waveform switch
            {
                ToneWaveform.Square => cycle < 0.5 ? 1.0 : -1.0,
                ToneWaveform.Triangle => 4.0 * Math.Abs(cycle - 0.5) - 1.0,
                ToneWaveform.Noise => noise.Range(-1f, 1f),
                _ => Math.Sin(2.0 * Math.PI * cycle),
            };
            var envelope = 1.0;
            if (fade > 0 && i < fade)
            {
                envelope = i / (double)fade;
            }
            else if (fade > 0 && i >= count - fade)
            {
                envelope = (count - 1 - i) / (double)fade;
            }

            samples[i] = (float)(value * envelope * amplitude);
        }

        return new AudioClip(name, sampleRate, samples, null, count / (float)sampleRate);
    }

    /// <summary>
    /// A clip from a file: WAV files are decoded here; other formats are left to the back end.
    /// A missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"AudioClip.FromFile: no file {path}", path);
        }

        name ??= Path.GetFileNameWithoutExtension(path);
        if (string.Equals(Path.GetExtension(path), ".wav", StringComparison.OrdinalIgnoreCase))
        {
            var (samples, rate) = WaveFile.Read(File.ReadAllBytes(path), path);
            return FromSamples(name, samples, rate);
        }

        return new AudioClip(name, 0, null, Path.GetFullPath(path), 0f);
    }

    public override string ToString() => Name;
}
