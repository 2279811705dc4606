/*
 * Carries the announcer's clips as public fields and keeps, for each clip it was given, a number
 * and a caption. AnnouncerVoiceBank.Fill finds the clip fields by reflection, sets those the
 * manifest names, and calls SetLine for each clip it sets. WordsOf and IdOf then answer from that
 * table, so before Fill has run they give an empty text and -1.
 */
using Quillon.Engine.Audio;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.Audio;

/// <summary>
/// The match announcer's source and its lines, one clip field per recorded line, named after the spoken words
/// with the take. The lines come from the voice bank in data/sounds/announcer (<see cref="AnnouncerVoiceBank"/>);
/// a field the bank has no file for stays empty and its line is skipped. Kept for the run like the other holders.
/// </summary>
public sealed class GameAnnouncer : Component
{
    /// <summary>
    /// Fill picks fields whose type is exactly AudioClip, so this one is left alone and has to be
    /// set elsewhere.
    /// </summary>
    public AudioSource? audioSource;

    /// <summary>
    /// The field names from here on are data: Fill compares them with the manifest's first column.
    /// Renaming one here without its row gets the row reported and skipped, and the field stays
    /// null. A field must also stay public, non-static and of type AudioClip to be found.
    /// </summary>
    public AudioClip? And_hes_got_it_v1;
    public AudioClip? And_he_hits_wide_v1;
    public AudioClip? And_he_scores_v3;
    public AudioClip? And_he_sends_him_to_the_floor_v1;
    public AudioClip? And_its_1_nil_v1;
    public AudioClip? And_its_innnn;
    public AudioClip? And_its_in_v2;
    public AudioClip? And_shes_got_it_v3;
    public AudioClip? A_heroic_peace_of_defending_v3;
    public AudioClip? Blocked_on_the_line_v1;
    public AudioClip? Brilliant_assist_v1;
    public AudioClip? Brilliant_defense_v1;
    public AudioClip? Brilliant_goal_to_get_the_crowd_going_v3;
    public AudioClip? Brilliant_Setup_v1;
    public AudioClip? Brilliant_thinking_v1;
    public AudioClip? Can_they_do_it_here_v3;
    public AudioClip? Can_you_believe_this_v3;
    public AudioClip? Cheeky_play_v3;
    public AudioClip? Chops_his_man_down_v1;
    public AudioClip? Clever_dribbling_v3;
    public AudioClip? Delightful_pass_v1;
    public AudioClip? Denied_v1;
    /// <summary>
    /// The comparison is ordinal, so the small first letter counts: a row spelled
    /// Difficult_angle_v1 would not reach this field.
    /// </summary>
    public AudioClip? difficult_angle_v1;
    public AudioClip? Equalizer_v3;
    public AudioClip? Far_too_easy_v3;
    public AudioClip? Far_Too_Simple_v1;
    public AudioClip? Glorious_chance_v2;
    public AudioClip? Going_for_the_equalizer_v2;
    public AudioClip? Golden_Goal_v1;
    public AudioClip? Good_crossing_chance_v2;
    public AudioClip? Good_delivery_but_strong_commanding_goal_keeping_v2;
    public AudioClip? Good_turn_v1;
    /// <summary>
    /// Takes of one phrase are separate fields, and each needs a manifest row of its own.
    /// </summary>
    public AudioClip? Great_Goal_its_1_1_v1;
    public AudioClip? Great_Goal_its_1_1_v2;
    public AudioClip? Great_goal_v1;
    public AudioClip? Great_Pass_v3;
    public AudioClip? Great_teamwork_v2;
    public AudioClip? Have_a_look_at_this_v2;
    public AudioClip? Have_a_look_at_this_v3;
    public AudioClip? Here_we_go_v1;
    public AudioClip? He_gets_it_back_v1;
    public AudioClip? he_he_yes;
    public AudioClip? He_is_hacked_v1;
    public AudioClip? he_Stops_it_v1;
    public AudioClip? Im_predicting_a_brilliant_game_from_each_side_v1;
    public AudioClip? In_the_nick_of_time_v1;
    public AudioClip? Its_all_over_v1;
    public AudioClip? Its_all_over_v3;
    public AudioClip? It_is_now_getting_very_very_nasty_v1;
    public AudioClip? I_cant_remember_the_last_time_I_saw_anything_like_this_v3;
    public AudioClip? I_have_been_looking_forward_to_this_one_v3;
    public AudioClip? I_told_you_dont_write_them_off_v1;
    public AudioClip? Lovely_move_v3;
    public AudioClip? missed_opportunity_v1;
    public AudioClip? Nice_job_v1;
    public AudioClip? Nice_wall_shot_v1;
    public AudioClip? Off_the_post_v2;
    public AudioClip? Off_the_post_v3;
    public AudioClip? Off_the_wall_v1;
    public AudioClip? Ohho_would_you_believe_it;
    public AudioClip? Oh_my_goodness_2_v2;
    public AudioClip? Oh_my_goodness_v3;
    public AudioClip? Oh_my_word_its_the_equalizer;
    public AudioClip? Owww_its_in;
    public AudioClip? Passing_the_ball_around_nicely_v1;
    public AudioClip? Pass_it_v3;
    public AudioClip? Poor_pass_v1;
    public AudioClip? Possession_is_given_away_v1;
    public AudioClip? Remarkable_goal_v3;
    public AudioClip? Setup_brilliantly_v3;
    public AudioClip? Soft_goal_v1;
    public AudioClip? Steal_v1;
    public AudioClip? still_30_seconds_to_play_v1;
    public AudioClip? Sudden_death_v3;
    public AudioClip? Surely_this_is_going_to_be_the_moment_v1;
    public AudioClip? Thats_a_cheeky_cheeky_pass_v1;
    public AudioClip? They_are_in_fabulous_position_v1;
    public AudioClip? They_have_come_back_from_the_dead_v1;
    public AudioClip? they_need_something_and_they_need_it_now_v2;
    public AudioClip? The_atmosphere_is_absolutely_incredible_v1;
    public AudioClip? The_crowd_is_ready_v3;
    public AudioClip? The_match_has_begun_v3;
    public AudioClip? The_players_are_ready_v3;
    public AudioClip? The_unthinkable_unfolds_before_our_eyes_v3;
    /// <summary>
    /// A row with an edition is kept only if that equals GameEdition.Current.Name, so rows of
    /// different editions can share one field and just the matching one fills it.
    /// </summary>
    public AudioClip? This_is_Kelvora_at_its_best_v2;
    public AudioClip? Turnover_v2;
    public AudioClip? Unbelievable_v1;
    public AudioClip? Unlucky_v2;
    public AudioClip? Violent_play_v3;
    public AudioClip? Watch_this_v2;
    public AudioClip? Were_underway_v4;
    public AudioClip? What_a_block_v3;
    public AudioClip? What_a_cheeky_goal_that_was_v2;
    public AudioClip? What_a_peace_of_defending_v2;
    public AudioClip? What_a_superb_pass_v2;
    public AudioClip? What_a_tackle_v1;
    public AudioClip? What_a_touch_v1;
    public AudioClip? What_a_wonderful_game_winner_v1;
    public AudioClip? What_happened_here_v3;
    public AudioClip? What_were_they_thinking_v1;
    public AudioClip? Wonderful_goal_v1;
    public AudioClip? Wonderful_match_v2;
    public AudioClip? Woohoo_v1;
    public AudioClip? Woohoo_v2;
    public AudioClip? Yes_they_done_it;
    public AudioClip? You_could_not_write_a_script_like_this_v3;
    /// <summary>
    /// The underscore is there because a C# identifier cannot begin with a digit; the manifest has
    /// to spell it too.
    /// </summary>
    public AudioClip? _1_nil_v1;
    public AudioClip? _1_nil_v3;
    public AudioClip? _2_nil_v1;
    public AudioClip? _2_nil_v3;
    public AudioClip? _3_nil_v3;

    /// <summary>
    /// Keyed by clip, not by field name. A dictionary lookup throws on a null key, so a field left
    /// empty must be checked before it is passed to WordsOf or IdOf.
    /// </summary>
    private readonly Dictionary<AudioClip, (int Id, string Words)> _lines = new();

    /// <summary>What a line says, for its caption; empty for a clip the bank did not make.</summary>
    public string WordsOf(AudioClip clip) => _lines.TryGetValue(clip, out var line) ? line.Words : string.Empty;

    /// <summary>The line's number in this holder, which tells one clip from another; -1 for a clip it does not hold.</summary>
    public int IdOf(AudioClip clip) => _lines.TryGetValue(clip, out var line) ? line.Id : -1;

    /// <summary>
    /// The count is read before the entry goes in, so the first clip gets 0, the second 1 and so
    /// on. Numbers follow the order of successful manifest rows: if the second of three files
    /// cannot be read, the third clip gets 1, not 2. They stay distinct as long as each clip is
    /// registered once and none is removed.
    /// </summary>
    internal void SetLine(AudioClip clip, string words) => _lines[clip] = (_lines.Count, words);

    /// <summary>
    /// Clips, numbers and captions live in this instance alone, so losing it with a scene would
    /// mean filling a new holder.
    /// </summary>
    protected override void OnCreate() => SceneObject.SurviveSceneLoads();
}
