namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// One voice of a synthesised sound. Several pitches sound together as a chord, or one after another
/// <see cref="Step"/> seconds apart as an arpeggio; each note lasts <see cref="Duration"/> seconds, its
/// release included. Pitch glides, vibrato, tremolo, overtones, frequency modulation, a filter sweep and
/// an ensemble of detuned copies are options of every pitched kind.
/// </summary>
public sealed record SoundLayer
{
    public LayerKind Kind { get; init; } = LayerKind.Tone;

    public ToneWaveform Waveform { get; init; } = ToneWaveform.Sine;

    /// <summary>Hertz; noise and crowd layers need none.</summary>
    public IReadOnlyList<double> Pitches { get; init; } = [];

    /// <summary>Seconds between the starts of successive pitches; 0 sounds them together.</summary>
    public double Step { get; init; }

    /// <summary>Seconds from the start of the sound to this layer's first note.</summary>
    public double Start { get; init; }

    /// <summary>Seconds one note lasts, release included.</summary>
    public double Duration { get; init; } = 0.1;

    public Envelope Envelope { get; init; } = Envelope.Hit(0.1);

    /// <summary>Share of this layer in the mix, before the whole sound is brought to its peak.</summary>
    public double Level { get; init; } = 1;

    /// <summary>Semitones the pitch moves over <see cref="GlideTime"/> (negative falls).</summary>
    public double Glide { get; init; }

    /// <summary>Seconds the glide takes; 0 spreads it over the whole note.</summary>
    public double GlideTime { get; init; }

    public Modulation Vibrato { get; init; } = Modulation.None;

    public Modulation Tremolo { get; init; } = Modulation.None;

    /// <summary>Overtones as ratios of the pitch; none means the plain waveform.</summary>
    public IReadOnlyList<Partial> Partials { get; init; } = [];

    /// <summary>Frequency modulation by a sine at this ratio of the pitch; 0 for none.</summary>
    public double FmRatio { get; init; }

    /// <summary>Depth of the frequency modulation; it fades with the note's envelope, so a bright strike mellows.</summary>
    public double FmIndex { get; init; }

    public FilterSweep? Filter { get; init; }

    /// <summary>The vowel of a voice layer and the one it moves to over the note.</summary>
    public char Vowel { get; init; } = 'a';

    public char ToVowel { get; init; }

    /// <summary>Share of breath noise in a voice's source, 0..1.</summary>
    public double Breath { get; init; }

    /// <summary>Copies of each note, spread over <see cref="Detune"/> semitones: a chorus, a crowd.</summary>
    public int Voices { get; init; } = 1;

    public double Detune { get; init; }

    /// <summary>Claps per second of a crowd layer.</summary>
    public double Density { get; init; } = 100;

    public int Seed { get; init; } = 1;

    /// <summary>Seconds from the start of the sound to the end of this layer's last note.</summary>
    public double End => Start + Math.Max(0, Pitches.Count - 1) * Step + Duration;

    /// <summary>Throws naming the owner and the first value that cannot be rendered.</summary>
    public void Check(string owner)
    {
        Envelope.Check(owner + " envelope");
        CheckRange(owner, "duration", Duration, 0.001, 60);
        CheckRange(owner, "start", Start, 0, 60);
        CheckRange(owner, "step", Step, 0, 10);
        CheckRange(owner, "level", Level, 0, 10);
        CheckRange(owner, "glideTime", GlideTime, 0, 60);
        CheckRange(owner, "glide", Glide, -96, 96);
        CheckRange(owner, "breath", Breath, 0, 1);
        CheckRange(owner, "density", Density, 0.1, 2000);
        CheckRange(owner, "voices", Voices, 1, 32);
        CheckRange(owner, "detune", Detune, 0, 12);
        CheckRange(owner, "fm index", FmIndex, 0, 50);
        CheckRange(owner, "fm ratio", FmRatio, 0, 32);
        CheckRange(owner, "tremolo depth", Tremolo.Depth, 0, 1);
        foreach (var pitch in Pitches)
        {
            CheckRange(owner, "pitch", pitch, 1, 20000);
        }

        foreach (var partial in Partials)
        {
            CheckRange(owner, "partial ratio", partial.Ratio, 0.01, 64);
        }

        if (Kind is LayerKind.Tone or LayerKind.Voice && Pitches.Count == 0)
        {
            throw new ArgumentException($"SoundLayer: {owner} is a {Kind} layer and needs at least one pitch");
        }

        if (Waveform == ToneWaveform.Noise && Kind != LayerKind.Noise)
        {
            throw new ArgumentException($"SoundLayer: {owner} plays noise as a {Kind} layer; make it a noise layer");
        }

        if (Kind == LayerKind.Voice)
        {
            VowelFormants.Of(Vowel);
            if (ToVowel != default)
            {
                VowelFormants.Of(ToVowel);
            }
        }
    }

    private static void CheckRange(string owner, string name, double value, double lowest, double highest)
    {
        if (!(value >= lowest && value <= highest))
        {
            throw new ArgumentException($"SoundLayer: {owner} {name} must be from {lowest} to {highest}, not {value}");
        }
    }
}
