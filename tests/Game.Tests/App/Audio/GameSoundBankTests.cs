/*
 * Checks that sound recipes on disk and the clip fields of GameSounds and GameMusic match by name,
 * and that the rendered clips have sensible lengths, levels and edges. Tests of the real recipes
 * share one lazily loaded bank whose problem callback throws, so a bad recipe stops them at once.
 * Tests of faulty input load a bank from a temporary folder of their own and collect the reports
 * in a list instead.
 */
using System.Reflection;
using Quillon.Engine.Core;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Tests.App.Audio;

public sealed class GameSoundBankTests : IDisposable
{
    /// <summary>
    /// Rendering every recipe is done once for the class. Lazy also keeps an exception thrown by
    /// its factory, so one bad recipe fails every test that reads this value with the same message.
    /// </summary>
    private static readonly Lazy<GameSoundBank> Authored = new(() =>
    {
        var bank = GameSoundBank.Load(Path.Combine(GameHost.DataRoot(), GameSoundBank.Folder), problem => throw new InvalidDataException(problem));
        // Waits until rendering has ended, because the tests read samples and lengths straight
        // away.
        bank.WhenRendered.Wait();
        return bank;
    });

    /// <summary>
    /// Only a path: nothing creates the folder here. xUnit makes a new instance for each test, so
    /// each gets its own name, and the missing-folder test depends on it not existing.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-recipes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, and most tests here never create it.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Finds by reflection the fields a bank is expected to fill. The types must match exactly, so
    /// other public fields of a holder, such as an audio source, are left out.
    /// </summary>
    private static IEnumerable<FieldInfo> ClipFields(Type holder) => holder.GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(field => field.FieldType == typeof(AudioClip) || field.FieldType == typeof(List<AudioClip>));

    [Fact]
    public void Every_named_sound_and_tune_has_its_recipe_and_every_recipe_is_a_named_sound()
    {
        var names = ClipFields(typeof(GameSounds)).Concat(ClipFields(typeof(GameMusic))).Select(field => field.Name).ToList();

        // A fixed count notices a field that disappears together with its recipe, which the
        // comparison of names below would let pass.
        Assert.Equal(63, ClipFields(typeof(GameSounds)).Count());
        // Only the expected side is sorted, so this also requires Names to come in ordinal order.
        // A list field counts once, under its own name: "ballKick" is one name with three numbered
        // clips.
        Assert.Equal(names.Order(StringComparer.Ordinal), Authored.Value.Names);
        Assert.Equal(["ballKick_1", "ballKick_2", "ballKick_3"], Authored.Value.Clips("ballKick").Select(clip => clip.Name));
    }

    [Fact]
    public void A_holder_gets_every_clip_named_like_its_fields()
    {
        var sounds = new GameSounds();

        // A field without a recipe would be reported, and the authored bank's report throws.
        Authored.Value.Fill(sounds);

        // List fields hold several clips and have no single name to compare; ballKick is checked
        // by its count below.
        Assert.All(ClipFields(typeof(GameSounds)).Where(field => field.FieldType == typeof(AudioClip)),
            field => Assert.Equal(field.Name, ((AudioClip)field.GetValue(sounds)!).Name));
        Assert.Equal(3, sounds.ballKick.Count);
    }

    /// <summary>
    /// Rows are name, shortest and longest length in seconds. A clip that moves to another kind of
    /// sound needs its range changed here.
    /// </summary>
    public static TheoryData<string, double, double> Lengths => new()
    {
        // Clicks and ticks are over before the next click; chimes ring without dragging; tunes are loops of a few bars.
        { "light_click", 0.03, 0.08 }, { "light_click_2", 0.03, 0.08 }, { "select", 0.03, 0.08 }, { "tap", 0.03, 0.08 },
        { "tap_2", 0.03, 0.08 }, { "noAmmo_quick", 0.03, 0.08 }, { "noAmmo_highPitch", 0.02, 0.04 },
        { "chime_2_beeps", 0.2, 0.6 }, { "chime_2_beeps_2", 0.2, 0.6 }, { "ascend_chime_bright", 0.2, 0.6 }, { "ascend_chime_bright_2", 0.2, 0.6 },
        { "ascend_chime_low", 0.2, 0.6 }, { "chime_shimmer", 0.2, 0.6 }, { "ended_chime", 0.2, 0.6 }, { "Chime_complete", 0.2, 0.6 },
        { "Chime_bellsAndString", 0.2, 0.6 }, { "Chime_bung", 0.2, 0.6 }, { "Chime_alien", 0.2, 0.6 }, { "Chime_simmering", 0.2, 0.6 },
        { "coin_glow", 0.2, 0.6 }, { "coin_glow_2", 0.2, 0.6 },
        { "applause", 1.5, 4 }, { "crowd_boo_01", 1, 3 }, { "whistle_02", 0.3, 1 },
        { "menuMusic", 8, 30 }, { "gameMusic", 8, 30 },
    };

    /// <summary>
    /// One millisecond of slack at both ends absorbs rounding to whole samples: "noAmmo_highPitch"
    /// passes from 0.019 to 0.041 seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lengths))]
    public void Clips_last_what_their_kind_of_sound_should(string name, double shortest, double longest) =>
        Assert.InRange(Authored.Value.Clip(name)!.LengthSeconds, shortest - 0.001, longest + 0.001);

    [Fact]
    public void Every_authored_clip_is_loud_enough_never_clips_and_starts_and_ends_in_silence_or_loops_without_a_seam()
    {
        foreach (var name in Authored.Value.Names)
        {
            foreach (var clip in Authored.Value.Clips(name))
            {
                var samples = clip.Samples!;
                var peak = samples.Max(Math.Abs);
                Assert.True(peak is >= 0.3f and <= 0.98f, $"{clip.Name} peaks at {peak}");
                // Skip(1) shifts the sequence by one, so samples[i] is the neighbour before
                // sample. Samples 0, 0.2, 0.1 give the steps 0.2 and 0.1.
                var steps = samples.Skip(1).Select((sample, i) => Math.Abs(sample - samples[i])).ToArray();
                var seam = Math.Abs(samples[0] - samples[^1]);
                if (name.EndsWith("Music", StringComparison.Ordinal))
                {
                    // A looping tune goes from its last sample back to its first, and a large jump
                    // there is heard as a click. The limit is relative to the tune itself: if its
                    // largest step is 0.2, the seam may be at most 0.05.
                    Assert.True(seam <= steps.Max() / 4, $"{clip.Name} jumps by {seam} at its seam");
                }
                else
                {
                    // Other clips play once, so both ends must lie close to zero or they would
                    // click as they start and stop.
                    Assert.True(Math.Abs(samples[0]) < 0.01 && Math.Abs(samples[^1]) < 0.01, $"{clip.Name} starts at {samples[0]} and ends at {samples[^1]}");
                }
            }
        }
    }

    [Fact]
    public void A_broken_recipe_is_reported_by_file_and_value_and_leaves_only_its_own_sound_silent()
    {
        // Two recipes side by side, one with a negative duration and one valid, show that a
        // failure stays with its own file.
        Directory.CreateDirectory(Path.Combine(_folder, "effects"));
        File.WriteAllText(Path.Combine(_folder, "effects", "select.json"), """{"layers": [{"kind": "tone", "pitches": ["E6"], "duration": -1}]}""");
        File.WriteAllText(Path.Combine(_folder, "effects", "pop.json"), """{"layers": [{"kind": "tone", "pitches": ["420"], "duration": 0.07}]}""");
        var reports = new List<string>();

        var bank = GameSoundBank.Load(_folder, reports.Add);
        var sounds = new GameSounds();
        bank.Fill(sounds);

        var folderName = Path.GetFileName(_folder);
        // The path is matched from the temporary folder's name onwards, so the test does not
        // depend on how the part before it is written.
        Assert.Contains(reports, r => r.Contains(Path.Combine(folderName, "effects", "select.json") + ": layers[0].duration must be from 0.001 to 60, not -1", StringComparison.Ordinal));
        Assert.Equal(("pop", (AudioClip?)null), (sounds.pop!.Name, sounds.select));
        // The second report comes from Fill, which finds no clip for the field. The other fields
        // without recipes are reported too, so the list is searched and not compared whole.
        Assert.Contains(reports, r => r == "GameSoundBank: the sound \"select\" of GameSounds has no clip from data/sounds; it stays silent");
        Assert.DoesNotContain(reports, r => r.Contains("\"pop\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing folder gives an empty bank and a null clip instead of an exception, and a single
    /// report instead of one per sound.
    /// </summary>
    [Fact]
    public void Without_the_folder_one_line_says_why_everything_is_silent()
    {
        var reports = new List<string>();

        var bank = GameSoundBank.Load(_folder, reports.Add);

        Assert.Empty(bank.Names);
        Assert.Null(bank.Clip("select"));
        Assert.Equal(["GameSoundBank: no sound recipes, the folder " + _folder + " is missing; sounds and music stay silent"], reports);
    }
}
