/*
 * Renders sound recipes to samples and measures the result rather than comparing it with stored
 * audio. Recipes are built directly in code, Render turns them into samples at the shared rate,
 * and the Signal helper measures peak, loudness and frequency over a stretch of them. The tests
 * cover length, peak level, repeatability, glides, the spacing of notes and the random seed. The
 * last test renders nothing and calls Check on a single layer to see it refused.
 */
using Quillon.Engine.Audio;
using Quillon.Engine.Audio.Synthesis;

namespace Quillon.Engine.Tests.Audio.Synthesis;

public sealed class SoundRecipeTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Covers the four layer kinds plus a stack of two, so that the general rules for length, peak
    /// and silence are tried on different render paths. The name is there to tell the rows apart in
    /// a failure message.
    /// </summary>
    public static TheoryData<string, SoundRecipe> Recipes => new()
    {
        { "click", new SoundRecipe([new SoundLayer { Pitches = [2000], Duration = 0.04, Envelope = Envelope.Hit(0.03), Waveform = ToneWaveform.Triangle }], 0.6) },
        { "chord", new SoundRecipe([new SoundLayer { Pitches = [261.6, 329.6, 392], Duration = 0.5, Envelope = new Envelope(0.01, 0.2, 0.5, 0.1), Waveform = ToneWaveform.Saw, Voices = 3, Detune = 0.2 }]) },
        { "arpeggio", new SoundRecipe([new SoundLayer { Pitches = [523, 659, 784], Step = 0.1, Duration = 0.3, Envelope = Envelope.Hit(0.28), Partials = [new(1, 1), new(2.76, 0.3)], FmRatio = 3.5, FmIndex = 1 }], 0.7) },
        { "sweep", new SoundRecipe([new SoundLayer { Kind = LayerKind.Noise, Duration = 0.25, Envelope = new Envelope(0.15, 0.08, 0, 0.02), Filter = new FilterSweep(FilterKind.BandPass, 300, 2500, 1.5) }]) },
        { "voice", new SoundRecipe([new SoundLayer { Kind = LayerKind.Voice, Pitches = [140], Duration = 0.45, Envelope = new Envelope(0.03, 0.1, 0.7, 0.15), Vowel = 'e', ToVowel = 'u', Breath = 0.3, Vibrato = new Modulation(5, 0.2) }], 0.8) },
        { "crowd", new SoundRecipe([new SoundLayer { Kind = LayerKind.Crowd, Duration = 1.2, Envelope = new Envelope(0.1, 0.3, 0.6, 0.5), Density = 200, Filter = new FilterSweep(FilterKind.BandPass, 600, 2800) }], 0.9) },
        { "layers", new SoundRecipe([
            new SoundLayer { Pitches = [180], Duration = 0.12, Envelope = Envelope.Hit(0.1), Glide = -5, GlideTime = 0.04 },
            new SoundLayer { Kind = LayerKind.Noise, Start = 0.02, Duration = 0.03, Envelope = Envelope.Hit(0.025), Filter = new FilterSweep(FilterKind.LowPass, 1500, 1500), Tremolo = new Modulation(30, 0.5) }]) },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_sound_lasts_to_its_last_note_reaches_exactly_its_peak_and_starts_and_ends_in_silence(string name, SoundRecipe recipe)
    {
        var samples = recipe.Render(Rate);

        // A part of a sample is rounded up so that the tail is not cut off. The arpeggio, for one,
        // has its third note at 0.2 s lasting 0.3 s, so 0.5 s at 44100 gives 22050 samples.
        Assert.Equal((int)Math.Ceiling(recipe.Length * Rate), samples.Length);
        Assert.Equal(recipe.Peak, Signal.Peak(samples), 4);
        // A jump from or to zero at the edges would be heard as a click, so the first and last
        // samples must stay below 0.01.
        Assert.True(Math.Abs(samples[0]) < 0.01 && Math.Abs(samples[^1]) < 0.01, $"{name} starts at {samples[0]} and ends at {samples[^1]}");
        // Rendering twice must give the same samples, including for the noise, voice and crowd
        // rows. Randomness therefore has to restart with each render and may not carry over in the
        // recipe.
        Assert.Equal(samples, recipe.Render(Rate));
    }

    [Fact]
    public void However_many_layers_are_stacked_the_sound_is_brought_to_its_peak_and_never_clips()
    {
        // Four square waves at level 10, stacked three times with small offsets, add up to far
        // more than full scale. The peak can then come out at 0.8 only if the finished mix is
        // scaled down.
        var loud = new SoundLayer { Pitches = [220, 277, 330, 440], Duration = 0.2, Envelope = Envelope.Hit(0.19), Waveform = ToneWaveform.Square, Level = 10 };
        var recipe = new SoundRecipe([loud, loud with { Start = 0.01 }, loud with { Start = 0.02 }], 0.8);

        Assert.Equal(0.8, Signal.Peak(recipe.Render(Rate)), 4);
    }

    /// <summary>
    /// The end pitch is 440 · 2^(glide/12): 12 semitones give 880, -12 give 220 and 7 give 659.3. A
    /// glide time of 0 spreads the glide over the whole note, while 0.1 finishes it early and then
    /// holds the pitch.
    /// </summary>
    [Theory]
    [InlineData(12, 0.0, 880)]
    [InlineData(-12, 0.0, 220)]
    [InlineData(-12, 0.1, 220)]
    [InlineData(7, 0.0, 659.3)]
    public void A_glide_moves_the_pitch_by_its_semitones(double glide, double glideTime, double endHertz)
    {
        var layer = new SoundLayer { Pitches = [440], Duration = 0.6, Envelope = new Envelope(0.005, 0, 1, 0.02), Glide = glide, GlideTime = glideTime };
        var samples = new SoundRecipe([layer]).Render(Rate);

        // With the glide spread over 0.6 s the first 1000 samples have barely moved from 440. A
        // glide of 0.1 s moves too fast for this check, so that row skips it.
        if (glideTime == 0)
        {
            Assert.InRange(Signal.Frequency(samples, 10, 1000, Rate), 430, 450);
        }

        // The spread glide is measured as late as fits: from 0.56 s, 1500 samples end near 0.594
        // s, just inside the 0.6 s note. The pitch is then still slightly short of its goal, which
        // the 3 percent margin allows for.
        var window = glideTime > 0 ? (int)(0.3 * Rate) : (int)(0.56 * Rate);
        Assert.InRange(Signal.Frequency(samples, window, 1500, Rate), endHertz * 0.97, endHertz * 1.03);
    }

    [Fact]
    public void The_notes_of_an_arpeggio_start_one_step_apart()
    {
        var layer = new SoundLayer { Pitches = [440, 660], Step = 0.2, Duration = 0.1, Envelope = Envelope.Hit(0.09) };
        var samples = new SoundRecipe([layer]).Render(Rate);

        // The second note starts at 0.2 and lasts 0.1, so the layer ends at 0.3.
        Assert.Equal(0.3, layer.End, 9);
        Assert.InRange(Signal.Frequency(samples, 200, 2000, Rate), 430, 450);
        // The first note is over at 0.1 s and the second begins at 0.2 s. The measured stretch
        // runs from 0.12 to 0.18 s and keeps clear of both.
        Assert.True(Signal.Rms(samples, (int)(0.12 * Rate), (int)(0.06 * Rate)) < 1e-6, "silence between the notes");
        Assert.InRange(Signal.Frequency(samples, (int)(0.205 * Rate), 2000, Rate), 645, 675);
    }

    [Fact]
    public void Noise_repeats_for_one_seed_and_differs_for_another()
    {
        var layer = new SoundLayer { Kind = LayerKind.Noise, Duration = 0.1, Envelope = Envelope.Hit(0.09), Seed = 4 };

        var once = new SoundRecipe([layer]).Render(Rate);

        Assert.Equal(once, new SoundRecipe([layer]).Render(Rate));
        // The copy changes the seed and nothing else, so a difference in the samples can come from
        // nowhere but the seed.
        Assert.NotEqual(once, new SoundRecipe([layer with { Seed = 5 }]).Render(Rate));
    }

    [Theory]
    [InlineData(LayerKind.Tone, ToneWaveform.Noise, "noise")]
    [InlineData(LayerKind.Voice, ToneWaveform.Sine, "pitch")]
    public void A_layer_that_cannot_be_rendered_says_why(LayerKind kind, ToneWaveform waveform, string reason)
    {
        // The voice row gets no pitches, which is its fault. The tone row gets a valid one, so
        // that its noise waveform is what Check refuses.
        var layer = new SoundLayer { Kind = kind, Waveform = waveform, Pitches = kind == LayerKind.Voice ? [] : [440] };

        var error = Assert.Throws<ArgumentException>(() => layer.Check("layers[0]"));

        Assert.Contains("layers[0]", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
