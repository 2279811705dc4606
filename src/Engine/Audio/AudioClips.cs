/*
 * Builds in-memory AudioClip objects from given samples, from a synthesised waveform or from a WAV
 * file. Tone fills its own buffer sample by sample, while FromWaveFile decodes the whole file and
 * hands the result to FromSamples, whose checks then cover it too. Nothing is kept between calls,
 * so each call makes a new clip.
 */
using Quillon.Engine.Core;

namespace Quillon.Engine.Audio;

/// <summary>Makes clips: synthesised tones for the built-in sounds, and WAV files from disk.</summary>
public static class AudioClips
{
    public const int DefaultSampleRate = 22050;

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"AudioClips.FromSamples: sample rate of {name} must be positive");
        }

        return new AudioClip(name, samples.Length / (float)sampleRate, samples, sampleRate);
    }

    /// <summary>
    /// A tone gliding from one frequency to another, with a short fade at both ends so one-shots
    /// do not click.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, ToneWaveform waveform = ToneWaveform.Sine,
        float amplitude = 0.5f, int sampleRate = DefaultSampleRate, float endFrequency = -1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The negated test also refuses NaN, which fails every ordered comparison.
        if (!(seconds > 0f) || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"AudioClips.Tone: length of {name} must be above 0 and at most 600 s");
        }

        if (!(frequency > 0f) || sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"AudioClips.Tone: frequency and sample rate of {name} must be positive");
        }

        // A length shorter than one sample truncates to 0, so at least one sample is kept.
        var count = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[count];
        // Each ramp lasts 1/200 s, 110 samples at 22050 Hz, but at most half the tone, so the two
        // never overlap; a single sample gets no fade.
        var fade = Math.Min(count / 2, sampleRate / 200);
        // A zero, negative or NaN endFrequency holds the pitch steady.
        var target = endFrequency > 0f ? endFrequency : frequency;
        var phase = 0.0;
        var noise = new Randomness.EngineRandom(count);
        for (var i = 0; i < count; i++)
        {
            var along = i / (double)count;
            // Summing the cycles per sample keeps the wave continuous while the pitch glides: from
            // 440 to 880 Hz, the step halfway through is 660 / sampleRate.
            phase += (frequency + (target - frequency) * along) / sampleRate;
            var cycle = phase - Math.Floor(phase);
            var value = waveform switch
            {
                ToneWaveform.Square => cycle < 0.5 ? 1.0 : -1.0,
                ToneWaveform.Triangle => 4.0 * Math.Abs(cycle - 0.5) - 1.0,
                ToneWaveform.Saw => 2.0 * cycle - 1.0,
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
                // Counts down to exactly 0 on the last sample, mirroring the 0 on the first.
                envelope = (count - 1 - i) / (double)fade;
            }

            samples[i] = (float)(value * envelope * amplitude);
        }

        return new AudioClip(name, count / (float)sampleRate, samples, sampleRate);
    }

    /// <summary>A WAV file as a clip named after the file; a missing or broken file throws naming it.</summary>
    public static AudioClip FromWaveFile(string path, string? name = null)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"AudioClips.FromWaveFile: no file {path}", path);
        }

        var (samples, rate) = WaveFile.Read(File.ReadAllBytes(path), path);
        return FromSamples(name ?? Path.GetFileNameWithoutExtension(path), samples, rate);
    }
}
