/*
 * Turns JSON text into recipes through Read, and one bar of note text into notes through ReadBar.
 * Read parses the text, wraps the root element in a Node and passes it to ReadRecipe, which picks
 * ReadSound or ReadSequence; those build layers, voices and drum tracks from child nodes. Node
 * pairs an element with its source and path, so lookups, range tests and error texts share one
 * place. Nodes point into the JsonDocument, so reading has to finish before Read disposes it.
 */
using System.Globalization;
using System.Text.Json;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// Reads synthesis recipes from JSON: a sound (<c>"layers"</c>), a looping tune (<c>"kind": "sequence"</c>),
/// or several takes of one sound (<c>"variants"</c>). Every error names the source and the value at fault,
/// with its place in the file (<c>layers[1].envelope.attack</c>); unknown keys are errors, so a typo is never
/// silently ignored. <c>"about"</c> may hold a note for the reader anywhere.
/// </summary>
public static class SoundRecipeReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Gives one recipe for each entry of "variants", otherwise a list holding the single recipe.
    /// The source serves only to name the input in error texts.
    /// </summary>
    public static IReadOnlyList<ISynthRecipe> Read(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(source);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"SoundRecipeReader: {source}: the text is not JSON: {error.Message}", error);
        }

        using (document)
        {
            // The root has an empty path, so its keys appear in errors as plain names such as
            // "layers".
            var root = new Node(document.RootElement, source, "");
            root.MustBe(JsonValueKind.Object, "a recipe object");
            if (root.Has("variants"))
            {
                // Each variant is a full recipe with its own peak and kind, so nothing may stand
                // beside the list. ReadRecipe does not look for "variants", so they cannot be
                // nested.
                root.OnlyKeys("variants");
                // ToList runs ReadRecipe now, while the document is still open.
                var variants = root.Items("variants").Select(ReadRecipe).ToList();
                return variants.Count > 0 ? variants : throw root.Fault("variants", "must hold at least one recipe");
            }

            return [ReadRecipe(root)];
        }
    }

    /// <summary>One bar of notes such as "C4:2 E4+G4:2 .:4" (pitch or chord, colon, steps held; "." rests), starting at a step.</summary>
    public static List<SequenceNote> ReadBar(string bar, int firstStep, int stepsPerBar, string place)
    {
        // With firstStep 16, "C4:2 E4+G4:2 .:4" gives a note at step 16 and a chord at step 18,
        // each 2 steps long. The count ends at 8, so the bar is accepted only if stepsPerBar is 8.
        ArgumentNullException.ThrowIfNull(bar);
        var notes = new List<SequenceNote>();
        var step = 0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var head = colon < 0 ? token : token[..colon];
            var steps = 1;
            // A token without a colon keeps the length of 1. NumberStyles.None refuses signs, so
            // "C4:-2" fails to parse, as does "C4:" with nothing after the colon; "C4:0" parses
            // and is stopped by the second test.
            if (colon >= 0 && (!int.TryParse(token[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out steps) || steps < 1))
            {
                throw new FormatException($"{place}: the note \"{token}\" needs a whole number of steps after the colon");
            }

            if (head != ".")
            {
                var pitches = head.Split('+').Select(name => ParsePitch(name, place, token)).ToList();
                notes.Add(new SequenceNote(firstStep + step, steps, pitches));
            }

            // A rest adds no note but still moves the position on, which is what places the notes
            // after it.
            step += steps;
        }

        // A short bar is refused just as a long one is, so a miscounted rest shows up here instead
        // of shifting the rhythm.
        return step == stepsPerBar
            ? notes
            : throw new FormatException($"{place}: \"{bar}\" lasts {step} steps, a bar has {stepsPerBar}");
    }

    /// <summary>
    /// Adds the place and the whole token to the parser's message. The type stays FormatException,
    /// which ReadVoice catches and turns into InvalidDataException.
    /// </summary>
    private static double ParsePitch(string name, string place, string token)
    {
        try
        {
            return Pitch.Parse(name);
        }
        catch (FormatException error)
        {
            throw new FormatException($"{place}: in \"{token}\": {error.Message}", error);
        }
    }

    private static ISynthRecipe ReadRecipe(Node node)
    {
        // A recipe without "kind" is read as a sound.
        var kind = node.Text("kind", "sound");
        return kind switch
        {
            "sound" => ReadSound(node),
            "sequence" => ReadSequence(node),
            _ => throw node.Fault("kind", "must be \"sound\" or \"sequence\""),
        };
    }

    /// <summary>
    /// Serves both whole recipes and the "sound" of a drum track, so a drum's sound can have
    /// several layers and its own peak.
    /// </summary>
    private static SoundRecipe ReadSound(Node node)
    {
        node.OnlyKeys("kind", "peak", "layers");
        var layers = node.Items("layers").Select(item => ReadLayer(item, withNotes: true)).ToList();
        if (layers.Count == 0)
        {
            throw node.Fault("layers", "must hold at least one layer");
        }

        return new SoundRecipe(layers, node.Number("peak", 0.8, 0.05, Mixdown.LoudestPeak));
    }

    private static SequenceRecipe ReadSequence(Node node)
    {
        node.OnlyKeys("kind", "peak", "loop", "tempo", "bars", "beatsPerBar", "stepsPerBeat", "swing", "voices", "drums");
        // The timing is read first because the parts depend on it: ReadVoice needs Bars and
        // StepsPerBar, ReadDrum needs StepCount. The parts are added to a copy at the end.
        var recipe = new SequenceRecipe
        {
            Tempo = node.Number("tempo", 110, 30, 300),
            Bars = node.Whole("bars", 4, 1, 64),
            BeatsPerBar = node.Whole("beatsPerBar", 4, 1, 16),
            StepsPerBeat = node.Whole("stepsPerBeat", 4, 1, 12),
            Swing = node.Number("swing", 0, 0, 0.5),
            Peak = node.Number("peak", 0.8, 0.05, Mixdown.LoudestPeak),
            Loop = node.Flag("loop", true),
        };
        var voices = node.Items("voices", optional: true).Select(item => ReadVoice(item, recipe)).ToList();
        var drums = node.Items("drums", optional: true).Select(item => ReadDrum(item, recipe)).ToList();
        if (voices.Count + drums.Count == 0)
        {
            // Fault puts the name before the rule, so the message reads "voices or drums must hold
            // at least one part".
            throw node.Fault("voices", "or drums must hold at least one part");
        }

        return recipe with { Voices = voices, Drums = drums };
    }

    private static SequenceVoice ReadVoice(Node node, SequenceRecipe tune)
    {
        node.OnlyKeys("name", "level", "gate", "instrument", "bars");
        // An instrument has no pitches, start or duration of its own, since each note supplies
        // them.
        var instrument = ReadLayer(node.Child("instrument"), withNotes: false);
        var bars = node.Items("bars").ToList();
        // The listed bars repeat to fill the tune: 2 bars in a tune of 4 play twice, while 3 are
        // refused because 4 % 3 is 1. The zero test comes first to avoid a division by zero.
        if (bars.Count == 0 || tune.Bars % bars.Count != 0)
        {
            throw node.Fault("bars", $"must hold a number of bars that divides the tune's {tune.Bars}");
        }

        var notes = new List<SequenceNote>();
        for (var bar = 0; bar < tune.Bars; bar++)
        {
            // A repeated bar is parsed again because its notes start later. With 2 listed bars and
            // 16 steps to a bar, bar 2 takes text 0 again and starts at step 32.
            var item = bars[bar % bars.Count];
            var text = item.Element.ValueKind == JsonValueKind.String ? item.Element.GetString()! : throw item.Fault("", "must be a text of notes");
            try
            {
                notes.AddRange(ReadBar(text, bar * tune.StepsPerBar, tune.StepsPerBar, $"SoundRecipeReader: {item.Source}: {item.Path}"));
            }
            catch (FormatException error)
            {
                // The message already names the reader, source and path through the place given to
                // ReadBar, so only the exception type changes.
                throw new InvalidDataException(error.Message, error);
            }
        }

        return new SequenceVoice(instrument, notes, node.Number("level", 1, 0, 4), node.Number("gate", 0.9, 0.05, 1));
    }

    private static DrumTrack ReadDrum(Node node, SequenceRecipe tune)
    {
        node.OnlyKeys("name", "level", "pattern", "sound");
        // Holds one strength per step: "x..o|x..." becomes 1, 0, 0, 0.55, 1, 0, 0, 0. Spaces and
        // bar lines add nothing, so they do not count towards the length.
        var pattern = new List<double>();
        foreach (var mark in node.Text("pattern", null))
        {
            switch (mark)
            {
                case 'x':
                case 'X':
                    pattern.Add(1);
                    break;
                case 'o':
                    pattern.Add(0.55);
                    break;
                case '.':
                    pattern.Add(0);
                    break;
                case ' ':
                case '|':
                    break;
                default:
                    throw node.Fault("pattern", $"may hold only x (hit), o (soft hit), . (rest), spaces and bar lines; '{mark}' is none of them");
            }
        }

        // The pattern must repeat a whole number of times: for 64 steps a pattern of 16 fits, one
        // of 12 leaves 4 over.
        if (pattern.Count == 0 || tune.StepCount % pattern.Count != 0)
        {
            throw node.Fault("pattern", $"must last a number of steps that divides the tune's {tune.StepCount}, not {pattern.Count}");
        }

        return new DrumTrack(ReadSound(node.Child("sound")), pattern, node.Number("level", 1, 0, 4));
    }

    /// <summary>
    /// Reads a layer of a sound, or with withNotes false the instrument of a voice, which gets no
    /// pitches and a placeholder duration of 0.1.
    /// </summary>
    private static SoundLayer ReadLayer(Node node, bool withNotes)
    {
        var keys = new List<string> { "kind", "wave", "envelope", "level", "glide", "glideTime", "vibrato", "tremolo", "partials", "fm", "filter", "vowel", "toVowel", "breath", "voices", "detune", "density", "seed" };
        // For an instrument these four keys stay unknown, so giving one is an error rather than a
        // value that is dropped.
        if (withNotes)
        {
            keys.AddRange(["pitches", "step", "start", "duration"]);
        }

        node.OnlyKeys(keys.ToArray());
        // The null fallback makes "kind" required, while "wave" below falls back to a sine. Noise
        // is chosen by kind and is not offered as a wave.
        var kind = node.Text("kind", null) switch
        {
            "tone" => LayerKind.Tone,
            "noise" => LayerKind.Noise,
            "voice" => LayerKind.Voice,
            "crowd" => LayerKind.Crowd,
            _ => throw node.Fault("kind", "must be \"tone\", \"noise\", \"voice\" or \"crowd\""),
        };
        var wave = node.Text("wave", "sine") switch
        {
            "sine" => ToneWaveform.Sine,
            "square" => ToneWaveform.Square,
            "triangle" => ToneWaveform.Triangle,
            "saw" => ToneWaveform.Saw,
            _ => throw node.Fault("wave", "must be \"sine\", \"square\", \"triangle\" or \"saw\""),
        };
        var layer = new SoundLayer
        {
            Kind = kind,
            Waveform = wave,
            Pitches = withNotes ? ReadPitches(node) : [],
            Step = withNotes ? node.Number("step", 0, 0, 10) : 0,
            Start = withNotes ? node.Number("start", 0, 0, 60) : 0,
            Duration = withNotes ? node.Number("duration", double.NaN, 0.001, 60) : 0.1,
            Envelope = ReadEnvelope(node),
            Level = node.Number("level", 1, 0, 10),
            Glide = node.Number("glide", 0, -96, 96),
            GlideTime = node.Number("glideTime", 0, 0, 60),
            Vibrato = ReadModulation(node, "vibrato", 12),
            Tremolo = ReadModulation(node, "tremolo", 1),
            Partials = ReadPartials(node),
            FmRatio = node.Has("fm") ? node.Child("fm").Number("ratio", double.NaN, 0.01, 32) : 0,
            FmIndex = node.Has("fm") ? node.Child("fm").Number("index", double.NaN, 0, 50) : 0,
            Filter = ReadFilter(node),
            Vowel = ReadVowel(node, "vowel", 'a'),
            ToVowel = ReadVowel(node, "toVowel", default),
            Breath = node.Number("breath", 0, 0, 1),
            Voices = node.Whole("voices", 1, 1, 32),
            Detune = node.Number("detune", 0, 0, 12),
            Density = node.Number("density", 100, 0.1, 2000),
            Seed = node.Whole("seed", 1, 0, int.MaxValue),
        };
        // Without "fm" both values stay 0, which turns the modulation off; with it, both ratio and
        // index are required. Its keys are checked here because it has no reader method of its
        // own.
        if (node.Has("fm"))
        {
            node.Child("fm").OnlyKeys("ratio", "index");
        }

        // Check demands a pitch for tone and voice layers, which an instrument lacks, so a copy
        // with a 440 Hz pitch is tested in its place. The layer returned keeps its empty list.
        try
        {
            (withNotes ? layer : layer with { Pitches = [440] }).Check(node.Path);
        }
        catch (ArgumentException error)
        {
            throw new InvalidDataException($"SoundRecipeReader: {node.Source}: {error.Message}", error);
        }

        return layer;
    }

    /// <summary>
    /// A missing list is not an error here: noise and crowd layers need no pitch, and
    /// SoundLayer.Check refuses the other kinds without one.
    /// </summary>
    private static IReadOnlyList<double> ReadPitches(Node node)
    {
        if (!node.Has("pitches"))
        {
            return [];
        }

        return node.Items("pitches").Select(item =>
        {
            // A number is passed on as its raw text, so note names and frequencies go through the
            // same parser.
            var text = item.Element.ValueKind switch
            {
                JsonValueKind.String => item.Element.GetString()!,
                JsonValueKind.Number => item.Element.GetRawText(),
                _ => throw item.Fault("", "must be a note name or a frequency"),
            };
            try
            {
                return Pitch.Parse(text);
            }
            catch (FormatException error)
            {
                throw new InvalidDataException($"SoundRecipeReader: {item.Source}: {item.Path}: {error.Message}", error);
            }
        }).ToList();
    }

    private static Envelope ReadEnvelope(Node node)
    {
        if (!node.Has("envelope"))
        {
            // These match the defaults of the keys below, so leaving out the envelope and giving
            // an empty one agree on these four values; change both together.
            return new Envelope(0.002, 0, 1, 0.02);
        }

        var envelope = node.Child("envelope");
        envelope.OnlyKeys("attack", "decay", "sustain", "release", "curve");
        return new Envelope(
            envelope.Number("attack", 0.002, 0, 60),
            envelope.Number("decay", 0, 0, 60),
            envelope.Number("sustain", 1, 0, 1),
            envelope.Number("release", 0.02, Envelope.ShortestRelease, 60),
            envelope.Number("curve", 2, 1, 8));
    }

    /// <summary>
    /// The deepest depth allowed depends on the use: 12 for vibrato, 1 for tremolo, the latter
    /// matching the limit in SoundLayer.Check. Once the object is present, both rate and depth are
    /// required.
    /// </summary>
    private static Modulation ReadModulation(Node node, string name, double deepest)
    {
        if (!node.Has(name))
        {
            return Modulation.None;
        }

        var child = node.Child(name);
        child.OnlyKeys("rate", "depth");
        return new Modulation(child.Number("rate", double.NaN, 0, 200), child.Number("depth", double.NaN, 0, deepest));
    }

    private static IReadOnlyList<Partial> ReadPartials(Node node)
    {
        if (!node.Has("partials"))
        {
            return [];
        }

        return node.Items("partials").Select(item =>
        {
            // The empty name makes Items and Number read the element itself instead of a property,
            // as array members have no key. [2, 0.5] gives ratio 2 at level 0.5.
            var pair = item.Items("").ToList();
            if (pair.Count != 2)
            {
                throw item.Fault("", "must be a pair [ratio, level]");
            }

            return new Partial(pair[0].Number("", double.NaN, 0.01, 64), pair[1].Number("", double.NaN, 0, 10));
        }).ToList();
    }

    private static FilterSweep? ReadFilter(Node node)
    {
        if (!node.Has("filter"))
        {
            return null;
        }

        var filter = node.Child("filter");
        filter.OnlyKeys("type", "from", "to", "q");
        var kind = filter.Text("type", null) switch
        {
            "lowpass" => FilterKind.LowPass,
            "highpass" => FilterKind.HighPass,
            "bandpass" => FilterKind.BandPass,
            _ => throw filter.Fault("type", "must be \"lowpass\", \"highpass\" or \"bandpass\""),
        };
        // Read first because it is also the fallback for "to": a filter from 800 without "to"
        // stays at 800.
        var from = filter.Number("from", double.NaN, 10, 20000);
        return new FilterSweep(kind, from, filter.Number("to", from, 10, 20000), filter.Number("q", 0.707, 0.1, 40));
    }

    /// <summary>
    /// The fallback for "toVowel" is the default char, which SoundLayer.Check takes as no second
    /// vowel.
    /// </summary>
    private static char ReadVowel(Node node, string name, char fallback)
    {
        if (!node.Has(name))
        {
            return fallback;
        }

        var text = node.Text(name, null);
        // The length test guards text[0] against an empty text. The comparison is case-sensitive,
        // so "A" is refused here although VowelFormants.Of would accept it.
        return text.Length == 1 && VowelFormants.Vowels.Contains(text[0], StringComparison.Ordinal)
            ? text[0]
            : throw node.Fault(name, $"must be one of the vowels {string.Join(", ", VowelFormants.Vowels.ToCharArray())}");
    }

    /// <summary>A place in the file: its element, the file's name and the path to it, for errors that say where.</summary>
    private readonly record struct Node(JsonElement Element, string Source, string Path)
    {
        /// <summary>
        /// TryGetProperty throws on anything but an object, hence the kind test first. A key set to
        /// null counts as present.
        /// </summary>
        public bool Has(string name) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out _);

        /// <summary>
        /// Steps down to a required object and extends the path with its name. Callers test Has
        /// first where the object is optional.
        /// </summary>
        public Node Child(string name)
        {
            if (name.Length == 0)
            {
                return this;
            }

            if (!Element.TryGetProperty(name, out var child))
            {
                throw Missing(name);
            }

            var node = new Node(child, Source, Join(name));
            node.MustBe(JsonValueKind.Object, "an object");
            return node;
        }

        public void MustBe(JsonValueKind kind, string what)
        {
            if (Element.ValueKind != kind)
            {
                throw new InvalidDataException($"SoundRecipeReader: {Source}: {Where} must be {what}, not {Element.GetRawText()}");
            }
        }

        public void OnlyKeys(params string[] allowed)
        {
            foreach (var property in Element.EnumerateObject())
            {
                // Key names are case-sensitive, so "Peak" is rejected where "peak" is known.
                if (property.Name != "about" && Array.IndexOf(allowed, property.Name) < 0)
                {
                    throw new InvalidDataException(
                        $"SoundRecipeReader: {Source}: {Join(property.Name)} is not a known key here (known: {string.Join(", ", allowed)})");
                }
            }
        }

        /// <summary>
        /// Gives each item its index in the path, such as layers[1]. The optional flag excuses only
        /// a missing key; a value of another kind, null included, still throws.
        /// </summary>
        public IEnumerable<Node> Items(string name, bool optional = false)
        {
            JsonElement list;
            if (name.Length == 0)
            {
                list = Element;
            }
            else if (!Element.TryGetProperty(name, out list))
            {
                if (optional)
                {
                    return [];
                }

                throw Missing(name);
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} must be a list, not {list.GetRawText()}");
            }

            // A lambda inside a struct cannot capture its instance members, so they are copied to
            // locals first.
            var source = Source;
            var path = Join(name);
            return list.EnumerateArray().Select((item, index) => new Node(item, source, $"{path}[{index}]")).ToList();
        }

        /// <summary>
        /// A fallback of NaN marks the key as required. Both limits are inclusive, and they are
        /// applied to values from the text, not to the fallback.
        /// </summary>
        public double Number(string name, double fallback, double lowest, double highest)
        {
            JsonElement value;
            if (name.Length == 0)
            {
                value = Element;
            }
            else if (!Element.TryGetProperty(name, out value))
            {
                return double.IsNaN(fallback) ? throw Missing(name) : fallback;
            }

            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number))
            {
                throw new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} must be a number, not {value.GetRawText()}");
            }

            return number >= lowest && number <= highest
                ? number
                : throw new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} must be from {lowest} to {highest}, not {value.GetRawText()}");
        }

        public int Whole(string name, int fallback, int lowest, int highest)
        {
            // The range test comes before the cast, so the result fits an int. A double holds
            // every int exactly; 4.0 passes as 4, while 4.5 is refused.
            var number = Number(name, fallback, lowest, highest);
            return number == Math.Floor(number)
                ? (int)number
                : throw new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} must be a whole number, not {number}");
        }

        public bool Flag(string name, bool fallback)
        {
            if (!Element.TryGetProperty(name, out var value))
            {
                return fallback;
            }

            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} must be true or false, not {value.GetRawText()}"),
            };
        }

        /// <summary>
        /// A null fallback makes the key required. An empty text is returned as it is, so callers
        /// have to deal with it.
        /// </summary>
        public string Text(string name, string? fallback)
        {
            if (!Element.TryGetProperty(name, out var value))
            {
                return fallback ?? throw Missing(name);
            }

            return value.ValueKind == JsonValueKind.String
                ? value.GetString()!
                : throw new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} must be a text, not {value.GetRawText()}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside switch
        /// arms and conditional expressions. An empty "layers" list gives "layers must hold at
        /// least one layer, not []".
        /// </summary>
        public InvalidDataException Fault(string name, string rule)
        {
            var shown = name.Length == 0 ? Element.GetRawText() : Element.TryGetProperty(name, out var value) ? value.GetRawText() : "missing";
            return new InvalidDataException($"SoundRecipeReader: {Source}: {Join(name)} {rule}, not {shown}");
        }

        private string Where => Path.Length == 0 ? "the recipe" : Path;

        private InvalidDataException Missing(string name) => new($"SoundRecipeReader: {Source}: {Join(name)} is missing");

        /// <summary>
        /// At "layers[1]" the name "level" gives "layers[1].level", at the root just "level"; an
        /// empty name gives the node's own place.
        /// </summary>
        private string Join(string name) => name.Length == 0 ? Where : Path.Length == 0 ? name : Path + "." + name;
    }
}
