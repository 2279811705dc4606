/*
 * Renders one sound layer and adds it to a mix that may already hold others. AddTo sends noise and
 * crowd layers to their own loops and the other kinds to AddNotes, which expands pitches and
 * ensemble copies into notes for AddNote to synthesise. Each loop asks Slot where a sample lands,
 * shapes it with the layer's envelope and adds it to the mix. Random streams are seeded from the
 * layer, and no mutable state outlives a call, so calls meet only in the mix buffer they are
 * given.
 */
using System.Runtime.CompilerServices;
using Quillon.Engine.Randomness;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// Adds one layer into a mix buffer. With wrapping, whatever passes the end of the buffer comes back at its
/// start, so a loop's last notes ring on into its first bar and the seam cannot be heard.
/// </summary>
public static class LayerRenderer
{
    // Filter sweeps and moving vowels are retuned this often (samples): smooth enough, and cheap.
    private const int RetuneEvery = 32;
    /// <summary>
    /// Length of one clap's burst in seconds: 1344 samples at 48000 Hz.
    /// </summary>
    private const double ClapSeconds = 0.028;

    // Below this many samples in all a layer's notes are rendered one after another: threads would cost more than they save.
    private const long ParallelFrom = 200_000;

    public static void AddTo(double[] mix, SoundLayer layer, int sampleRate, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(mix);
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // An empty mix has to leave here, since Slot would otherwise take a remainder by zero when
        // wrapping.
        if (mix.Length == 0)
        {
            return;
        }

        switch (layer.Kind)
        {
            case LayerKind.Noise:
                AddNoise(mix, layer, sampleRate, wrap);
                break;
            case LayerKind.Crowd:
                AddCrowd(mix, layer, sampleRate, wrap);
                break;
            default:
                AddNotes(mix, layer, sampleRate, wrap);
                break;
        }
    }

    private static void AddNotes(double[] mix, SoundLayer layer, int sampleRate, bool wrap)
    {
        var notes = new List<Note>();
        for (var pitch = 0; pitch < layer.Pitches.Count; pitch++)
        {
            // A positive Step makes an arpeggio: with 0.1 s, the third pitch starts 0.2 s after
            // the layer. Otherwise the pitches start together as a chord.
            var start = layer.Start + (layer.Step > 0 ? pitch * layer.Step : 0);
            for (var copy = 0; copy < layer.Voices; copy++)
            {
                // The long factors keep the sum out of int overflow. Within a layer the seeds stay
                // distinct while there are at most 131 copies per pitch.
                var seed = layer.Seed * 7919L + pitch * 131L + copy;
                if (layer.Voices == 1)
                {
                    notes.Add(new Note(layer.Pitches[pitch], 0, start, 0, 0, seed));
                    continue;
                }

                // Copies of an ensemble start at their own phase and vibrato; voices also a little apart in time, as a crowd does.
                var random = new EngineRandom(seed);
                // Copies spread evenly around the pitch: a Detune of 0.2 semitones over three
                // voices gives -0.1, 0 and 0.1. The single-voice case has already left, so the
                // divisor is not zero.
                var spread = layer.Detune * (copy / (double)(layer.Voices - 1) - 0.5);
                var late = layer.Kind == LayerKind.Voice ? random.Value * 0.04 : 0;
                notes.Add(new Note(layer.Pitches[pitch], spread, start + late, random.Value, random.Value, seed));
            }
        }

        // Must match the sample count in AddNote, or a note rendered on its own buffer would be
        // cut short.
        var samples = (int)Math.Ceiling(layer.Duration * sampleRate);
        // The cost is samples times notes: at 48000 Hz, two notes of 2 s make 192000 and stay
        // sequential, while three make 288000 and run in parallel.
        if (notes.Count < 2 || (long)samples * notes.Count < ParallelFrom)
        {
            foreach (var note in notes)
            {
                AddNote(mix, layer, note, sampleRate, wrap);
            }

            return;
        }

        // Big chords and ensembles: each note on its own buffer in parallel, then added in order, so the sum is the same on any machine.
        var parts = new double[notes.Count][];
        Parallel.For(0, notes.Count, i =>
        {
            parts[i] = new double[samples];
            // The note is rendered from sample 0 of its own buffer, and its real start and any
            // wrapping are applied when it is added to the mix. Workers never touch the mix, so no
            // lock is needed.
            AddNote(parts[i], layer, notes[i] with { Start = 0 }, sampleRate, wrap: false);
        });
        for (var i = 0; i < notes.Count; i++)
        {
            // Rounds the start just as AddNote does, so a note lands on the same sample whichever
            // path renders it.
            Mixdown.AddInto(mix, parts[i], (int)Math.Round(notes[i].Start * sampleRate), 1, wrap);
        }
    }

    /// <summary>
    /// Each sample passes through glide, vibrato and FM to the oscillators or formants, then
    /// through the filter, tremolo and envelope. Phases are counted in cycles and steps in cycles
    /// per sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNote(double[] mix, SoundLayer layer, Note note, int sampleRate, bool wrap)
    {
        var random = new EngineRandom(note.Seed + 1);
        var first = (int)Math.Round(note.Start * sampleRate);
        var count = (int)Math.Ceiling(layer.Duration * sampleRate);
        var envelope = layer.Envelope;
        // The release is taken out of the duration, so the note ends with the layer: 1 s with a
        // 0.2 s release is held for 0.8 s.
        var gate = Math.Max(0, layer.Duration - envelope.Release);
        var partials = layer.Partials.Count > 0 ? layer.Partials.ToArray() : [new Partial(1, 1)];
        // Each partial keeps its own phase, because ratios off the harmonic series drift apart.
        var phases = new double[partials.Length];
        Array.Fill(phases, note.Phase);
        var waveform = layer.Waveform;
        var level = layer.Level;
        var breath = layer.Breath;

        // The glide is even in pitch, so the phase step grows by one factor per sample until the glide is over.
        var glideSamples = (int)((layer.GlideTime > 0 ? layer.GlideTime : layer.Duration) * sampleRate);
        // Gliding 12 semitones over 48000 samples multiplies the step by 2^(1/48000) each time,
        // which doubles it by the end. The Max avoids a division by zero for very short glides.
        var glideFactor = layer.Glide != 0 ? Math.Pow(2, layer.Glide / 12.0 / Math.Max(1, glideSamples)) : 1;
        var glidingStep = Pitch.Shift(note.Frequency, note.Detune) / sampleRate;
        var vibrato = layer.Vibrato;
        // Turns semitones into a natural-log factor for Math.Exp: a depth of 1 raises the pitch by
        // about 1.0595 times at the crest.
        var vibratoScale = vibrato.IsActive ? vibrato.Depth * Math.Log(2) / 12 : 0;
        var tremolo = layer.Tremolo;
        // The index is in radians and phases are in cycles, hence the division by two pi. A ratio
        // of zero or less switches FM off.
        var fmIndex = layer.FmRatio > 0 ? layer.FmIndex / (2 * Math.PI) : 0;
        var fmRatio = layer.FmRatio;
        var fmPhase = 0.0;
        var filter = new SweepingFilter(layer.Filter, sampleRate);
        var formants = layer.Kind == LayerKind.Voice ? new Formants(layer, sampleRate) : null;
        // Partials at or above 0.45 cycles per sample (21600 Hz at 48000) are left out, as they
        // would come near or pass half the sample rate and fold back.
        var highestStep = 0.45;
        for (var i = 0; i < count; i++)
        {
            var index = Slot(first + i, mix.Length, wrap);
            if (index < 0)
            {
                break;
            }

            var time = i / (double)sampleRate;
            var loudness = envelope.Level(time, gate);
            var step = glidingStep;
            if (i < glideSamples)
            {
                glidingStep *= glideFactor;
            }

            if (vibratoScale != 0)
            {
                // Only this sample's step is bent; changing glidingStep would let the vibrato
                // accumulate into the glide.
                step *= Math.Exp(vibratoScale * Oscillator.Sine(vibrato.Rate * time + note.VibratoPhase));
            }

            var modulation = 0.0;
            if (fmIndex != 0)
            {
                // Scaling by loudness makes the FM overtones fade along with the note.
                modulation = fmIndex * loudness * Oscillator.Sine(fmPhase);
                fmPhase = Oscillator.Wrap(fmPhase + step * fmRatio);
            }

            double value;
            if (formants is not null)
            {
                // Breath crossfades from pure buzz at 0 to pure noise at 1. Voices use only the
                // first phase; waveform, partials and FM have no effect here.
                var source = Oscillator.Sample(ToneWaveform.Saw, phases[0], step) * (1 - breath) + random.Range(-1f, 1f) * breath;
                value = formants.Process(source, time / layer.Duration, i);
                phases[0] = Oscillator.Wrap(phases[0] + step);
            }
            else
            {
                value = 0;
                for (var p = 0; p < partials.Length; p++)
                {
                    var partialStep = step * partials[p].Ratio;
                    if (partialStep < highestStep)
                    {
                        value += partials[p].Level * Oscillator.Sample(waveform, Oscillator.Wrap(phases[p] + modulation), partialStep);
                    }

                    // The phase advances even for a muted partial, so it re-enters in step if a
                    // glide brings it back below the limit.
                    phases[p] = Oscillator.Wrap(phases[p] + partialStep);
                }
            }

            value = filter.Process(value, time / layer.Duration, i);

            if (tremolo.IsActive)
            {
                value *= Tremolo(tremolo, time);
            }

            mix[index] += value * loudness * level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNoise(double[] mix, SoundLayer layer, int sampleRate, bool wrap)
    {
        var random = new EngineRandom(layer.Seed);
        var first = (int)Math.Round(layer.Start * sampleRate);
        var count = (int)Math.Ceiling(layer.Duration * sampleRate);
        var gate = Math.Max(0, layer.Duration - layer.Envelope.Release);
        var filter = new SweepingFilter(layer.Filter, sampleRate);
        for (var i = 0; i < count; i++)
        {
            var index = Slot(first + i, mix.Length, wrap);
            if (index < 0)
            {
                break;
            }

            var time = i / (double)sampleRate;
            var value = filter.Process(random.Range(-1f, 1f), time / layer.Duration, i);
            mix[index] += value * layer.Envelope.Level(time, gate) * Tremolo(layer.Tremolo, time) * layer.Level;
        }
    }

    // Applause: short band-passed noise bursts at random moments, each a little brighter or duller; the
    // layer's envelope shapes how the clapping swells and dies away, its filter range the claps' colours.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddCrowd(double[] mix, SoundLayer layer, int sampleRate, bool wrap)
    {
        var random = new EngineRandom(layer.Seed);
        var gate = Math.Max(0, layer.Duration - layer.Envelope.Release);
        var low = layer.Filter?.From ?? 700;
        var high = layer.Filter?.To ?? 2600;
        // Density counts claps per second: 20 over 1.5 s gives 30, and a sparse layer still gets
        // one.
        var claps = Math.Max(1, (int)Math.Round(layer.Density * layer.Duration));
        var length = (int)(ClapSeconds * sampleRate);
        for (var clap = 0; clap < claps; clap++)
        {
            var at = random.Value * Math.Max(0, layer.Duration - ClapSeconds);
            // The envelope is read once, at the clap's start, so it sets the strength of the whole
            // burst.
            var level = (0.35 + 0.65 * random.Value) * layer.Envelope.Level(at, gate) * layer.Level;
            // Spaced evenly in pitch: a draw of 0.5 between 700 and 2600 Hz gives about 1349 Hz.
            var centre = low * Math.Pow(high / low, random.Value);
            var filter = new BiquadFilter(FilterKind.BandPass, centre, 1.6, sampleRate);
            var first = (int)Math.Round((layer.Start + at) * sampleRate);
            for (var i = 0; i < length; i++)
            {
                var index = Slot(first + i, mix.Length, wrap);
                if (index < 0)
                {
                    break;
                }

                var time = i / (double)sampleRate;
                var taper = 1 - i / (double)length;
                // A 0.7 ms rise, an exponential decay and a squared taper towards zero at the
                // burst's end. At 9 ms that leaves 0.37 * 0.46, about 0.17.
                var shape = Math.Min(1, time / 0.0007) * Math.Exp(-time / 0.009) * taper * taper;
                mix[index] += filter.Process(random.Range(-1f, 1f)) * shape * level;
            }
        }
    }

    // Where a sample lands in the mix: past the end it wraps round (a loop) or is dropped (-1).
    private static int Slot(int index, int length, bool wrap) => index < length ? index : wrap ? index % length : -1;

    /// <summary>
    /// Tremolo only dips below full level: a depth of 0.4 moves the factor between 0.6 and 1.
    /// </summary>
    private static double Tremolo(Modulation tremolo, double time) =>
        tremolo.IsActive ? 1 - tremolo.Depth * (0.5 + 0.5 * tremolo.At(time)) : 1;

    /// <summary>A layer's filter, if it has one, gliding from its first frequency to its last over the note.</summary>
    private struct SweepingFilter
    {
        private readonly FilterSweep? _sweep;
        private readonly int _sampleRate;
        private BiquadFilter _filter;

        public SweepingFilter(FilterSweep? sweep, int sampleRate)
        {
            _sweep = sweep;
            _sampleRate = sampleRate;
            // Without a sweep the default filter has zero coefficients and would output silence,
            // so Process must return the value before reaching it.
            _filter = sweep is null ? default : new BiquadFilter(sweep.Kind, sweep.From, sweep.Q, sampleRate);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Process(double value, double share, int sample)
        {
            if (_sweep is null)
            {
                return value;
            }

            if (sample % RetuneEvery == 0 && _sweep.From != _sweep.To)
            {
                // Equal shares of time give equal ratios: from 200 to 800 Hz, the halfway point is
                // 400.
                _filter.Tune(_sweep.Kind, _sweep.From * Math.Pow(_sweep.To / _sweep.From, Math.Clamp(share, 0, 1)), _sweep.Q, _sampleRate);
            }

            return _filter.Process(value);
        }
    }

    private readonly record struct Note(double Frequency, double Detune, double Start, double Phase, double VibratoPhase, long Seed);

    /// <summary>Three resonances that carry a buzz from one vowel to another.</summary>
    private sealed class Formants
    {
        /// <summary>
        /// Widths in hertz; dividing a centre frequency by its width gives the filter's Q, so 900
        /// Hz over 90 is 10.
        /// </summary>
        private static readonly double[] Bandwidths = [90, 120, 170];
        private static readonly double[] Gains = [1, 0.6, 0.35];

        private readonly BiquadFilter[] _filters = new BiquadFilter[3];
        private readonly double[] _from;
        private readonly double[] _to;
        private readonly int _sampleRate;

        public Formants(SoundLayer layer, int sampleRate)
        {
            _sampleRate = sampleRate;
            var (a1, a2, a3) = VowelFormants.Of(layer.Vowel);
            // An unset ToVowel repeats the first vowel, and equal ends then skip the retuning in
            // Process.
            var (b1, b2, b3) = layer.ToVowel == default ? (a1, a2, a3) : VowelFormants.Of(layer.ToVowel);
            _from = [a1, a2, a3];
            _to = [b1, b2, b3];
            for (var f = 0; f < 3; f++)
            {
                _filters[f] = new BiquadFilter(FilterKind.BandPass, _from[f], _from[f] / Bandwidths[f], sampleRate);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public double Process(double source, double share, int sample)
        {
            var value = 0.0;
            for (var f = 0; f < 3; f++)
            {
                if (sample % RetuneEvery == 0 && _from[f] != _to[f])
                {
                    // Formants move evenly in hertz, not in pitch, and Q is recomputed so that
                    // each bandwidth stays constant.
                    var frequency = _from[f] + (_to[f] - _from[f]) * share;
                    _filters[f].Tune(FilterKind.BandPass, frequency, frequency / Bandwidths[f], _sampleRate);
                }

                value += _filters[f].Process(source) * Gains[f];
            }

            return value;
        }
    }
}
