/*
 * Checks whole tunes rendered from bars of note text, a plucked voice and a kick drum. Tune reads
 * the bars into notes and wraps them in a SequenceRecipe, and the tests render it at a reduced
 * sample rate. They compare its length, loudness, seam and ending with what tempo and bars
 * predict, for looping tunes and for tunes played once.
 */
using Quillon.Engine.Audio;
using Quillon.Engine.Audio.Synthesis;

namespace Quillon.Engine.Tests.Audio.Synthesis;

public sealed class SequenceRecipeTests
{
    private const int Rate = 22050;

    private static readonly SoundLayer Pluck = new() { Waveform = ToneWaveform.Saw, Envelope = new Envelope(0.003, 0.2, 0.3, 0.3), Filter = new FilterSweep(FilterKind.LowPass, 1400, 300) };

    private static readonly SoundRecipe Kick = new([new SoundLayer { Pitches = [150], Duration = 0.3, Envelope = Envelope.Hit(0.27), Glide = -24, GlideTime = 0.06 }]);

    private static SequenceRecipe Tune(bool loop = true, params string[] bars)
    {
        // A bar has 16 steps and the step lengths in its text add up to that, so the second bar
        // starts at step 16.
        var notes = bars.SelectMany((bar, index) => SoundRecipeReader.ReadBar(bar, index * 16, 16, "test")).ToList();
        return new SequenceRecipe
        {
            Tempo = 120,
            Bars = bars.Length,
            Swing = 0.1,
            Loop = loop,
            Voices = [new SequenceVoice(Pluck, notes, 0.8, 0.9)],
            Drums = [new DrumTrack(Kick, [1, 0, 0, 0, 0.55, 0, 0, 0], 0.9)],
        };
    }

    [Fact]
    public void A_loop_lasts_its_bars_at_its_tempo_and_runs_over_its_seam_as_smoothly_as_anywhere_else()
    {
        // The last note rings on past the end of the loop, so its tail must come back at the start.
        var tune = Tune(true, "C3:4 E3:4 G3:4 .:4", "A2:4 .:8 C4:4");

        var samples = tune.Render(Rate);

        // At tempo 120 a bar of four beats lasts 2 seconds, so two bars last 4.0.
        Assert.Equal(4.0, tune.Length, 9);
        Assert.Equal((int)Math.Round(4.0 * Rate), samples.Length);
        Assert.Equal(tune.Peak, Signal.Peak(samples), 4);
        var seam = Math.Abs(samples[0] - samples[^1]);
        // The jump from the last sample back to the first may be no larger than the largest step
        // inside the loop.
        Assert.True(seam <= Signal.LargestStep(samples[1..]), $"the seam jumps by {seam}");
        // A new note starts from silence, so a first sample clearly off zero can only come from
        // the wrapped tail.
        Assert.True(Math.Abs(samples[0]) > 1e-4, "the last note's tail carries over to the start");
    }

    [Fact]
    public void A_tune_played_once_rings_out_after_its_last_bar_and_ends_in_silence()
    {
        var tune = Tune(false, "C3:4 E3:4 G3:4 C4:4");

        var samples = tune.Render(Rate);

        // The last note is let go at 2.0 seconds and its release takes 0.3 more, so the length has
        // to go beyond the bars.
        Assert.True(tune.Length > 2.0 + 0.29, "the length holds the release and the last kick");
        Assert.Equal(0, samples[0], 6);
        Assert.True(Math.Abs(samples[^1]) < 1e-3, $"ends at {samples[^1]}");
    }

    [Fact]
    public void Rendering_in_parallel_gives_the_same_samples_every_time()
    {
        var tune = Tune(true, "C3:2 E3:2 G3:2 C4:2 E4:8", "A2+E3+C4:16", "F2:4 .:4 C3:8", "G2:16");

        // The comparison is exact. Float sums depend on their order, so parallel parts must be
        // mixed in an order that does not vary with thread timing.
        Assert.Equal(tune.Render(Rate), tune.Render(Rate));
    }

    [Fact]
    public void Swing_delays_every_second_step()
    {
        var tune = Tune(true, "C3:16");

        Assert.Equal(0, tune.TimeOf(0));
        // With a swing of 0.1 and steps of 0.125 seconds, step 1 starts at 0.1375 instead of
        // 0.125, while step 2 stays on the grid at 0.25.
        Assert.Equal(1.1 * tune.StepSeconds, tune.TimeOf(1), 9);
        Assert.Equal(2 * tune.StepSeconds, tune.TimeOf(2), 9);
    }
}
