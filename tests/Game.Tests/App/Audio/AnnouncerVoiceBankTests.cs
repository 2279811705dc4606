/*
 * Checks the announcer's wave files and the tab-separated manifest that describes them against a
 * fixed list of clip names. The manifest is read once, when the class is first used, and the tests
 * then query the resulting rows. One test compares names, editions and spoken words, one pins the
 * wording of sample clips, and one opens the wave files and measures them. The first also switches
 * the edition held in LoadApp's static state, so it must put a known edition back when it ends.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quillon.Engine.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Tests.App.Audio;

/// <summary>The announcer's synthetic voice bank in data/sounds/announcer: one playable line per commentary clip.</summary>
public sealed class AnnouncerVoiceBankTests
{
    /// <summary>Every line the commentary rules name, plus the three score takes nothing plays.</summary>
    private static readonly string[] Clips =
    [
        "And_hes_got_it_v1", "And_he_hits_wide_v1", "And_he_scores_v3", "And_he_sends_him_to_the_floor_v1",
        "And_its_1_nil_v1", "And_its_innnn", "And_its_in_v2", "And_shes_got_it_v3", "A_heroic_peace_of_defending_v3",
        "Blocked_on_the_line_v1", "Brilliant_assist_v1", "Brilliant_defense_v1",
        "Brilliant_goal_to_get_the_crowd_going_v3", "Brilliant_Setup_v1", "Brilliant_thinking_v1",
        "Can_they_do_it_here_v3", "Can_you_believe_this_v3", "Cheeky_play_v3", "Chops_his_man_down_v1",
        "Clever_dribbling_v3", "Delightful_pass_v1", "Denied_v1", "difficult_angle_v1", "Equalizer_v3",
        "Far_too_easy_v3", "Far_Too_Simple_v1", "Glorious_chance_v2", "Going_for_the_equalizer_v2", "Golden_Goal_v1",
        "Good_crossing_chance_v2", "Good_delivery_but_strong_commanding_goal_keeping_v2", "Good_turn_v1",
        "Great_Goal_its_1_1_v1", "Great_Goal_its_1_1_v2", "Great_goal_v1", "Great_Pass_v3", "Great_teamwork_v2",
        "Have_a_look_at_this_v2", "Have_a_look_at_this_v3", "Here_we_go_v1", "He_gets_it_back_v1", "he_he_yes",
        "He_is_hacked_v1", "he_Stops_it_v1", "Im_predicting_a_brilliant_game_from_each_side_v1",
        "In_the_nick_of_time_v1", "Its_all_over_v1", "Its_all_over_v3", "It_is_now_getting_very_very_nasty_v1",
        "I_cant_remember_the_last_time_I_saw_anything_like_this_v3", "I_have_been_looking_forward_to_this_one_v3",
        "I_told_you_dont_write_them_off_v1", "Lovely_move_v3", "missed_opportunity_v1", "Nice_job_v1",
        "Nice_wall_shot_v1", "Off_the_post_v2", "Off_the_post_v3", "Off_the_wall_v1", "Ohho_would_you_believe_it",
        "Oh_my_goodness_2_v2", "Oh_my_goodness_v3", "Oh_my_word_its_the_equalizer", "Owww_its_in",
        "Passing_the_ball_around_nicely_v1", "Pass_it_v3", "Poor_pass_v1", "Possession_is_given_away_v1",
        "Remarkable_goal_v3", "Setup_brilliantly_v3", "Soft_goal_v1", "Steal_v1", "still_30_seconds_to_play_v1",
        "Sudden_death_v3", "Surely_this_is_going_to_be_the_moment_v1", "Thats_a_cheeky_cheeky_pass_v1",
        "They_are_in_fabulous_position_v1", "They_have_come_back_from_the_dead_v1",
        "they_need_something_and_they_need_it_now_v2", "The_atmosphere_is_absolutely_incredible_v1",
        "The_crowd_is_ready_v3", "The_match_has_begun_v3", "The_players_are_ready_v3",
        "The_unthinkable_unfolds_before_our_eyes_v3", "This_is_Kelvora_at_its_best_v2", "Turnover_v2",
        "Unbelievable_v1", "Unlucky_v2", "Violent_play_v3", "Watch_this_v2", "Were_underway_v4", "What_a_block_v3",
        "What_a_cheeky_goal_that_was_v2", "What_a_peace_of_defending_v2", "What_a_superb_pass_v2", "What_a_tackle_v1",
        "What_a_touch_v1", "What_a_wonderful_game_winner_v1", "What_happened_here_v3", "What_were_they_thinking_v1",
        "Wonderful_goal_v1", "Wonderful_match_v2", "Woohoo_v1", "Woohoo_v2", "Yes_they_done_it",
        "You_could_not_write_a_script_like_this_v3", "_1_nil_v1", "_1_nil_v3", "_2_nil_v1", "_2_nil_v3", "_3_nil_v3",
    ];

    /// <summary>
    /// One manifest row, its members in the order of the header columns. A null edition marks a row
    /// without an edition of its own; ReadManifest turns the empty last column into that null, and
    /// the tests match on it.
    /// </summary>
    private sealed record Line(string field, string words, string file, double seconds, string? edition);

    private static string Folder => Path.Combine(GameHost.DataRoot(), "sounds", "announcer");

    /// <summary>
    /// Filled by the static initializer, so a missing file or a failed check in ReadManifest
    /// surfaces as a type initialization error in the tests of this class, not as one failed
    /// assertion.
    /// </summary>
    private static readonly Line[] Manifest = ReadManifest();

    private static Line[] ReadManifest()
    {
        // The header is compared as a whole because the columns are then read by position: a
        // swapped or added column has to fail here instead of shifting values into the wrong
        // member.
        string[] rows = File.ReadAllLines(Path.Combine(Folder, "manifest.tsv"));
        Assert.Equal("field\twords\tfile\tseconds\tedition", rows[0]);
        return rows.Skip(1).Select(row => row.Split('\t')).Select(c =>
        {
            // Split keeps empty entries, so a row with no edition still gives five columns as long
            // as its last tab is there. The invariant culture makes "1.25" parse alike on a
            // machine that writes decimals with a comma.
            Assert.Equal(5, c.Length);
            return new Line(c[0], c[1], c[2], double.Parse(c[3], CultureInfo.InvariantCulture), c[4].Length == 0 ? null : c[4]);
        }).ToArray();
    }

    /// <summary>
    /// Adding or renaming a clip means changing the list above, the count here and the manifest
    /// together. Names are compared ordinally, so "he_he_yes" and "He_he_yes" would be two
    /// different clips.
    /// </summary>
    [Fact]
    public void The_manifest_names_every_clip_once_or_once_per_edition_and_basketball_hears_no_soccer_words()
    {
        // Counting distinct names catches an entry pasted twice in place of another one, which
        // would give 110.
        Assert.Equal(111, Clips.Distinct().Count());
        Assert.Equal(Clips.Order(StringComparer.Ordinal), Manifest.Select(l => l.field).Distinct().Order(StringComparer.Ordinal));
        Assert.All(Manifest.GroupBy(l => l.field), clip =>
        {
            var editions = clip.Select(l => l.edition).ToList();
            // Two shapes pass: a single row with no edition, or one row for every entry of
            // LoadApp.Editions. A shared row beside an edition's row, a missing edition or an
            // edition named twice all fail, and the message shows the clip with what it had.
            Assert.True(editions is [null] || editions.Order(StringComparer.Ordinal).SequenceEqual(LoadApp.Editions.Order(StringComparer.Ordinal)), clip.Key + ": " + string.Join(", ", editions));
        });
        // The word boundaries limit the match to whole words: "Golden Goal" is caught, while
        // "goalkeeping" is not.
        var soccerWords = new Regex(@"\b(goal|post|line)\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        // Rows without an edition are included because basketball hears them too; a line with a
        // soccer word therefore needs a row per edition.
        Assert.DoesNotContain(Manifest.Where(l => l.edition is null or "basketball"), l => soccerWords.IsMatch(l.words));
        Assert.Contains(Manifest, l => l is { edition: "basketball", words: "Golden Basket" });
        // Building the dictionary is itself a check, since ToDictionary throws on a null or
        // repeated edition.
        var title = Manifest.Where(l => l.field == "This_is_Kelvora_at_its_best_v2").ToDictionary(l => l.edition!);
        try
        {
            foreach (string edition in LoadApp.Editions)
            {
                // TITLE_NAME follows the chosen edition, so it has to be read after this call and
                // within the same pass of the loop.
                LoadApp.ChooseEdition(edition);
                Assert.Equal("This is " + LoadApp.TITLE_NAME + " at its best", title[edition].words);
            }
        }
        finally
        {
            // Runs after a failed assertion as well, so that later tests do not inherit whichever
            // edition the loop had reached.
            LoadApp.ChooseEdition(LoadApp.Editions[0]);
        }
    }

    /// <summary>
    /// Spoken words cannot be derived by just replacing underscores: version suffixes go, digits of
    /// a score become words ("_2_nil_v1" is "Two nil"), apostrophes return and "peace" is said as
    /// "piece". Single demands exactly one row that is shared or soccer's, so a clip with both
    /// kinds of row would throw.
    /// </summary>
    [Theory]
    [InlineData("_2_nil_v1", "Two nil")]
    [InlineData("And_its_1_nil_v1", "And it's one nil")]
    [InlineData("Great_Goal_its_1_1_v2", "Great Goal it's one all")]
    [InlineData("still_30_seconds_to_play_v1", "Still 30 seconds to play")]
    [InlineData("What_a_peace_of_defending_v2", "What a piece of defending")]
    [InlineData("A_heroic_peace_of_defending_v3", "A heroic piece of defending")]
    [InlineData("he_Stops_it_v1", "He stops it")]
    [InlineData("Oh_my_goodness_2_v2", "Oh my goodness")]
    [InlineData("Were_underway_v4", "We're underway")]
    [InlineData("Owww_its_in", "Ow it's in")]
    public void Clip_names_are_said_as_a_commentator_says_them(string field, string words) =>
        Assert.Equal(words, Manifest.Single(l => l.field == field && l.edition is null or "soccer").words);

    [Fact]
    public void Every_line_is_a_16_kHz_wave_of_0_3_to_5_seconds_as_the_manifest_says_and_the_folder_holds_nothing_else()
    {
        foreach (var line in Manifest)
        {
            // The length is computed from the data, not taken from the manifest: 16000 samples at
            // 16000 per second make 1 second, so the allowed range is 4800 to 80000 samples.
            var (samples, rate) = WaveFile.Read(File.ReadAllBytes(Path.Combine(Folder, line.file)), line.file);
            double seconds = samples.Length / (double)rate;
            Assert.Equal(16000, rate);
            Assert.InRange(seconds, 0.3, 5.0);
            // The tolerance leaves room for seconds rounded in the manifest; 0.002 seconds is 32
            // samples at this rate.
            Assert.Equal(line.seconds, seconds, 0.002);
            Assert.True(samples.Max(Math.Abs) > 0.5f, line.file + " is nearly silent");
        }

        // The filter leaves manifest.tsv out of the comparison. Both sides keep duplicates, so two
        // rows that point at the same file fail, as does a wave file without a row.
        var files = Directory.GetFiles(Folder).Select(Path.GetFileName).Where(f => f!.EndsWith(".wav", StringComparison.Ordinal));
        Assert.Equal(Manifest.Select(l => l.file).Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
        // The size limit of 8 MiB covers the whole folder, manifest included.
        Assert.InRange(Directory.GetFiles(Folder).Sum(f => new FileInfo(f).Length), 1, 8L * 1024 * 1024);
    }
}
