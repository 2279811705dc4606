namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// A short looping tune: a grid of steps at a tempo, melodic voices and drum tracks. Notes that ring past
/// the end of the loop are carried round to its start, so the loop repeats without a gap or a click.
/// </summary>
public sealed record SequenceRecipe : ISynthRecipe
{
    public double Tempo { get; init; } = 110;

    public int Bars { get; init; } = 4;

    public int BeatsPerBar { get; init; } = 4;

    public int StepsPerBeat { get; init; } = 4;

    /// <summary>Share of a step (0..0.5) by which every second step comes late: a shuffle.</summary>
    public double Swing { get; init; }

    public IReadOnlyList<SequenceVoice> Voices { get; init; } = [];

    public IReadOnlyList<DrumTrack> Drums { get; init; } = [];

    public double Peak { get; init; } = 0.8;

    /// <summary>False renders the tune once with its last notes ringing out after the final bar (a one-shot jingle).</summary>
    public bool Loop { get; init; } = true;

    public int StepsPerBar => BeatsPerBar * StepsPerBeat;

    public int StepCount => Bars * StepsPerBar;

    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    public double Length => StepCount * StepSeconds + Tail;

    public bool Loops => Loop;

    /// <summary>Seconds the last notes and drums ring on past the final bar when the tune does not loop.</summary>
    public double Tail => Loop ? 0 : Swing * StepSeconds + Math.Max(
        Voices.Select(voice => voice.Instrument.Envelope.Release).DefaultIfEmpty(0).Max(),
        Drums.Select(drum => drum.Sound.Length).DefaultIfEmpty(0).Max());

    /// <summary>Seconds from the loop's start to a step, swing included.</summary>
    public double TimeOf(int step) => (step + (step % 2 == 1 ? Swing : 0)) * StepSeconds;

    /// <summary>
    /// Each bar's notes and drum hits are rendered on their own (in parallel, they do not depend on each other),
    /// then added into the loop in bar order, so the result is the same on any number of threads.
    /// </summary>
    public float[] Render(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var hits = Drums.Select(drum =>
        {
            var hit = drum.Sound.Mix(sampleRate);
            var loudest = hit.Max(Math.Abs);
            return (Drum: drum, Hit: hit, Scale: loudest > 0 ? drum.Level / loudest : 0);
        }).ToArray();
        var bars = new double[Bars][];
        Parallel.For(0, Bars, bar => bars[bar] = RenderBar(bar, hits, sampleRate));
        var mix = new double[Math.Max(1, (int)Math.Round(Length * sampleRate))];
        for (var bar = 0; bar < Bars; bar++)
        {
            Mixdown.AddInto(mix, bars[bar], (int)Math.Round(TimeOf(bar * StepsPerBar) * sampleRate), 1, wrap: Loop);
        }

        return Mixdown.ToPeak(mix, Peak);
    }

    private double[] RenderBar(int bar, (DrumTrack Drum, double[] Hit, double Scale)[] hits, int sampleRate)
    {
        var first = bar * StepsPerBar;
        var last = first + StepsPerBar;
        var barStart = TimeOf(first);
        var layers = new List<SoundLayer>();
        foreach (var voice in Voices)
        {
            foreach (var note in voice.Notes.Where(note => note.Step >= first && note.Step < last))
            {
                layers.Add(voice.Instrument with
                {
                    Pitches = note.Pitches,
                    Step = 0,
                    Start = TimeOf(note.Step) - barStart,
                    Duration = note.Steps * StepSeconds * voice.Gate + voice.Instrument.Envelope.Release,
                    Level = voice.Instrument.Level * voice.Level,
                    Seed = voice.Instrument.Seed + note.Step,
                });
            }
        }

        var strikes = new List<(double[] Hit, double Start, double Scale)>();
        foreach (var (drum, hit, scale) in hits)
        {
            for (var step = first; step < last; step++)
            {
                var strength = drum.Pattern[step % drum.Pattern.Count];
                if (strength > 0 && scale > 0)
                {
                    strikes.Add((hit, TimeOf(step) - barStart, strength * scale));
                }
            }
        }

        var seconds = layers.Select(layer => layer.End)
            .Concat(strikes.Select(strike => strike.Start + strike.Hit.Length / (double)sampleRate))
            .Append(StepsPerBar * StepSeconds)
            .Max();
        var buffer = new double[(int)Math.Ceiling(seconds * sampleRate) + 1];
        foreach (var layer in layers)
        {
            LayerRenderer.AddTo(buffer, layer, sampleRate);
        }

        foreach (var (hit, start, scale) in strikes)
        {
            Mixdown.AddInto(buffer, hit, (int)Math.Round(start * sampleRate), scale, wrap: false);
        }

        return buffer;
    }
}
