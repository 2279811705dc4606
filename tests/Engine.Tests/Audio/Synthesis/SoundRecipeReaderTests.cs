/*
 * Checks what SoundRecipeReader makes of recipe JSON. Read takes the text and a source name and
 * gives back a sequence of recipes, so the tests take the one entry with Single or cast the
 * entries to SoundRecipe or SequenceRecipe before looking inside. The first tests read sound
 * recipes and a tune and compare parsed values, including defaults for keys the text leaves out.
 * The last runs a table of broken texts through the same call and compares the error with the
 * source, the path and the value at fault.
 */
using Quillon.Engine.Audio;
using Quillon.Engine.Audio.Synthesis;

namespace Quillon.Engine.Tests.Audio.Synthesis;

public sealed class SoundRecipeReaderTests
{
    /// <summary>
    /// Nothing here opens this path: the JSON is passed in as text, and the tests look for the name
    /// again in the error message.
    /// </summary>
    private const string Source = "sounds/effects/select.json";
    /// <summary>
    /// Holds one complete layer, which the variants test splices twice into its JSON, so its two
    /// takes differ in their peak alone.
    /// </summary>
    private const string Tone = """{"kind": "tone", "pitches": ["E6"], "duration": 0.07}""";

    [Fact]
    public void A_sound_reads_with_its_layers_and_defaults()
    {
        // Both layers set most keys, so a key read into the wrong property shows up below. The
        // noise layer leaves out its envelope and the tone its start, which brings the defaults
        // into play.
        var recipe = (SoundRecipe)SoundRecipeReader.Read("""
            { "about": "a click", "peak": 0.6, "layers": [
              {"kind": "tone", "wave": "triangle", "pitches": ["A4", 660], "step": 0.05, "duration": 0.04,
               "envelope": {"attack": 0.001, "decay": 0.03, "sustain": 0, "release": 0.005, "curve": 3}, "glide": -5, "glideTime": 0.02,
               "partials": [[1, 1], [2.76, 0.3]], "fm": {"ratio": 3.5, "index": 1}, "vibrato": {"rate": 6, "depth": 0.2}},
              {"kind": "noise", "start": 0.01, "duration": 0.02, "filter": {"type": "bandpass", "from": 800, "to": 4000, "q": 2}, "level": 0.3, "seed": 7}
            ] }
            """, Source).Single();

        Assert.Equal(0.6, recipe.Peak);
        var tone = recipe.Layers[0];
        Assert.Equal((LayerKind.Tone, ToneWaveform.Triangle, 0.05, -5.0), (tone.Kind, tone.Waveform, tone.Step, tone.Glide));
        // Pitches may mix note names and plain hertz: "A4" becomes 440, while 660 passes through
        // as written.
        Assert.Equal([440, 660], tone.Pitches);
        Assert.Equal(new Envelope(0.001, 0.03, 0, 0.005, 3), tone.Envelope);
        Assert.Equal([new Partial(1, 1), new Partial(2.76, 0.3)], tone.Partials);
        Assert.Equal((3.5, 1.0, new Modulation(6, 0.2)), (tone.FmRatio, tone.FmIndex, tone.Vibrato));
        var noise = recipe.Layers[1];
        Assert.Equal(new FilterSweep(FilterKind.BandPass, 800, 4000, 2), noise.Filter);
        // The envelope compared here was not in the JSON. It is the default a layer gets when the
        // key is missing, so changing that default breaks this line.
        Assert.Equal((0.01, 0.3, 7, new Envelope(0.002, 0, 1, 0.02)), (noise.Start, noise.Level, noise.Seed, noise.Envelope));
        // The length is the latest end among the layers. The tone's second note starts at 0.05 and
        // lasts 0.04, giving 0.09, while the noise ends at 0.01 + 0.02 = 0.03. Comparing to nine
        // decimals absorbs the rounding of the sum.
        Assert.Equal(0.09, recipe.Length, 9);
    }

    [Fact]
    public void Variants_are_takes_of_one_sound()
    {
        // With two dollar signs the single braces stay JSON and only the doubled ones insert the
        // layer.
        var takes = SoundRecipeReader.Read($$"""{"variants": [{"layers": [{{Tone}}]}, {"peak": 0.5, "layers": [{{Tone}}]}]}""", Source);

        // The first variant names no peak and falls back to 0.8. The order of the takes must
        // follow the order in the text.
        Assert.Equal([0.8, 0.5], takes.Cast<SoundRecipe>().Select(take => take.Peak));
    }

    [Fact]
    public void A_tune_reads_its_bars_into_notes_and_repeats_shorter_parts_over_the_loop()
    {
        // Three beats of two steps make a bar of 6 steps, and both written bars fill it: 2 + 1 + 3
        // and 6. The instrument needs no pitches or duration of its own here, since the notes in
        // the bars bring them.
        var tune = (SequenceRecipe)SoundRecipeReader.Read("""
            {"kind": "sequence", "tempo": 100, "bars": 4, "beatsPerBar": 3, "stepsPerBeat": 2, "swing": 0.1, "loop": false,
             "voices": [{"name": "bass", "level": 0.7, "gate": 0.8, "instrument": {"kind": "tone", "wave": "saw"},
                         "bars": ["C2:2 .:1 C2+G2:3", "A1:6"]}],
             "drums": [{"name": "kick", "pattern": "x.o|", "sound": {"layers": [{"kind": "noise", "duration": 0.05}]}}]}
            """, Source).Single();

        Assert.Equal((100.0, 4, 6, 0.1, false), (tune.Tempo, tune.Bars, tune.StepsPerBar, tune.Swing, tune.Loops));
        var notes = tune.Voices.Single().Notes;
        // Two bars are written for a tune of four, so they are played twice. The written notes
        // fall on steps 0, 3 and 6, and the repeat adds 12 to give 12, 15 and 18. The rest at step
        // 2 takes up time but yields no note.
        Assert.Equal([0, 3, 6, 12, 15, 18], notes.Select(note => note.Step));
        Assert.Equal([2, 3, 6, 2, 3, 6], notes.Select(note => note.Steps));
        // The plus sign joins C2 and G2 into one note with two pitches, not two notes on the same
        // step.
        Assert.Equal(2, notes[1].Pitches.Count);
        // A hit reads as 1, a rest as 0 and a soft hit as 0.55. The bar line adds no step, so the
        // pattern keeps its three entries.
        Assert.Equal([1, 0, 0.55], tune.Drums.Single().Pattern);
        Assert.Equal((0.7, 0.8), (tune.Voices[0].Level, tune.Voices[0].Gate));
    }

    /// <summary>
    /// Pairs a broken text with the part of the message it must raise, matched word for word, so
    /// rewording an error means editing its row. Tunes that leave out their metre rely on the
    /// defaults: a bar has 16 steps and a tune 64, which is four bars. That is why "x.." is
    /// refused, since 3 does not divide 64, and why two written bars cannot fill a tune of 3.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ not json", "is not JSON" },
        { "[]", "must be a recipe object" },
        { """{"layers": []}""", "layers must hold at least one layer" },
        { """{"layers": [{"kind": "tone", "pitches": ["E6"]}]}""", "layers[0].duration is missing" },
        { """{"layers": [{"kind": "drum", "duration": 0.1}]}""", "layers[0].kind must be \"tone\", \"noise\", \"voice\" or \"crowd\", not \"drum\"" },
        { """{"layers": [{"kind": "tone", "pitches": ["H4"], "duration": 0.1}]}""", "layers[0].pitches[0]: Pitch.Parse: \"H4\"" },
        { """{"layers": [{"kind": "tone", "pitches": ["E6"], "duration": 0.1, "envelope": {"attack": -0.1}}]}""", "layers[0].envelope.attack must be from 0 to 60, not -0.1" },
        { """{"layers": [{"kind": "tone", "pitches": ["E6"], "duration": 0.1, "envelope": {"atack": 0.1}}]}""", "layers[0].envelope.atack is not a known key here" },
        { """{"layers": [{"kind": "tone", "pitches": ["E6"], "duration": "long"}]}""", "layers[0].duration must be a number, not \"long\"" },
        { """{"layers": [{"kind": "tone", "duration": 0.1}]}""", "layers[0] is a Tone layer and needs at least one pitch" },
        { """{"layers": [{"kind": "voice", "pitches": [140], "duration": 0.1, "vowel": "y"}]}""", "layers[0].vowel must be one of the vowels a, e, i, o, u, not \"y\"" },
        { """{"layers": [{"kind": "tone", "pitches": [440], "duration": 0.1, "partials": [[1]]}]}""", "layers[0].partials[0] must be a pair [ratio, level], not [1]" },
        { """{"layers": [{"kind": "noise", "duration": 0.1, "filter": {"type": "notch", "from": 100}}]}""", "layers[0].filter.type must be \"lowpass\", \"highpass\" or \"bandpass\", not \"notch\"" },
        { """{"peak": 1.5, "layers": [{"kind": "noise", "duration": 0.1}]}""", "peak must be from 0.05 to 0.98, not 1.5" },
        { """{"kind": "sequence", "bars": 2, "voices": [{"instrument": {"kind": "tone"}, "bars": ["C4:15"]}]}""", "voices[0].bars[0]: \"C4:15\" lasts 15 steps, a bar has 16" },
        { """{"kind": "sequence", "bars": 2, "voices": [{"instrument": {"kind": "tone"}, "bars": ["C4:8 X4:8"]}]}""", "voices[0].bars[0]: in \"X4:8\": Pitch.Parse: \"X4\"" },
        { """{"kind": "sequence", "bars": 3, "voices": [{"instrument": {"kind": "tone"}, "bars": ["C4:16", "D4:16"]}]}""", "voices[0].bars must hold a number of bars that divides the tune's 3" },
        { """{"kind": "sequence", "voices": [{"instrument": {"kind": "tone", "pitches": ["C4"]}, "bars": ["C4:16"]}]}""", "voices[0].instrument.pitches is not a known key here" },
        { """{"kind": "sequence", "drums": [{"pattern": "x..y", "sound": {"layers": [{"kind": "noise", "duration": 0.05}]}}]}""", "drums[0].pattern may hold only x (hit), o (soft hit), . (rest), spaces and bar lines; 'y' is none of them" },
        { """{"kind": "sequence", "drums": [{"pattern": "x..", "sound": {"layers": [{"kind": "noise", "duration": 0.05}]}}]}""", "drums[0].pattern must last a number of steps that divides the tune's 64, not 3" },
        { """{"kind": "song", "layers": []}""", "kind must be \"sound\" or \"sequence\", not \"song\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_recipe_is_refused_naming_the_file_the_place_and_the_value(string json, string expected)
    {
        // The exception has to come out of the call itself, because nobody walks the result here.
        // Turning Read into a lazy iterator would make this test fail.
        var error = Assert.Throws<InvalidDataException>(() => SoundRecipeReader.Read(json, Source));

        Assert.Contains("SoundRecipeReader: " + Source + ": ", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
