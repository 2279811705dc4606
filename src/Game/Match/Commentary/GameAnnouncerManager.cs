/*
 * Holds the commentary's shared state, the calls for the stages of a match and the gate through
 * which lines are played. A stage method records its name, returns if commentary is off or no line
 * set is loaded, then chooses by score, time left and a random draw. Play runs PlayNow at once or
 * after a wait, and PlayNow alone decides whether the clip is heard, then updates the gate's state
 * and the caption. OnStart switches commentary on; the score records and event times kept here
 * also guide the choices for kicks, tackles and collections.
 */
using System.Collections;
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Online;
using Zozaz.GUI;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The match commentary: the views call one method per game moment, each picks a line of the announcer and plays
/// it through one gate that keeps lines from running into each other (a line is heard only when the last one
/// began more than <see cref="timeBetweenPlays"/> ago, and never the same clip twice in a row). What the line
/// says shows as a caption at the bottom of the screen while it plays. Commentary never touches the match; the
/// scores come from the HUD, the random choices from the engine's generator.
/// </summary>
public sealed partial class GameAnnouncerManager : Component
{
    /// <summary>
    /// A ref into the run's storage, so assigning to instance writes instanceRun.Value.
    /// </summary>
    private static ref GameAnnouncerManager? instance => ref instanceRun.Value;
    private static readonly RunLocal<GameAnnouncerManager?> instanceRun = new();

    /// <summary>
    /// Off until OnStart. While it is off the moments are still added to Heard, but no new line is
    /// chosen.
    /// </summary>
    public bool announcerEnabled;
    public Transform? goal1;
    public Transform? goal2;
    /// <summary>
    /// The largest deficit and, below, the largest lead of the local side at any goal so far. They
    /// do not shrink when the score evens out, which is how a comeback is recognised.
    /// </summary>
    public int biggestDebt;
    public int biggestLead;
    /// <summary>
    /// The -99 start values lie far in the past: the first line passes the gate, "just happened"
    /// tests fail, and the quiet periods count as over until GameStarted or ReplayEnded sets a real
    /// time.
    /// </summary>
    public float timeOfLastPlay = -99f;
    public float timeBetweenPlays = 0.6f;
    public string? playerTackledPlayFabId;
    public bool playerTackledIsLocal;
    public bool playerTackledIsTeammate;
    public float playerTackledAtTime;
    public Vector3 playerTackledPos;
    public float replayEndTime = -99f;
    public float gameStartTime = -99f;
    public bool lastScoreWasOpp;
    public float lastKickTime = -99f;
    public bool lastKickIsOpp;
    public string? lastKickPlayFabId;
    public bool lastKickIsFemale;
    public float lastCollectBallTime = -99f;
    public bool lastCollectBallIsOpp;
    public string? lastCollectBallPlayFabId;
    public bool lastCollectBallIsFemale;
    public float lastHitWallTime = -99f;
    public float lastWallShotTime = -99f;
    /// <summary>
    /// Passes completed in a row by the local side; an opponent's kick, a tackle or the end of a
    /// replay sets it back to 0.
    /// </summary>
    public int passStreak;
    public bool reachedTwentySeconds;
    public bool reachedThirtySeconds;
    public int lastSoundPlayedId = -1;
    public bool announcerEnabledCache;

    /// <summary>The caption line (shown while a line plays) and its text.</summary>
    public SceneObject? captionLine;
    public Label? caption;

    /// <summary>The random whole number from the lower bound up to, not including, the upper; the engine's generator.</summary>
    public Func<int, int, int> Random = static (low, high) => GameHost.Random.Range(low, high);

    private readonly List<string> _heard = new();
    private readonly List<string> _spoken = new();
    /// <summary>
    /// Measured in unscaled time, unlike the moments, which use Now.
    /// </summary>
    private double _captionUntil;

    public static GameAnnouncerManager? Instance => instance;

    public int PlayToScore { get; set; }

    /// <summary>The moments the match reported, by name ("Scored", "Kick", "ThirtySecondsToPlay" ...), oldest first.</summary>
    public IReadOnlyList<string> Heard => _heard;

    /// <summary>The lines played so far, by clip name, oldest first.</summary>
    public IReadOnlyList<string> Spoken => _spoken;

    private float Now => (float)Time.ScaledElapsed;

    /// <summary>
    /// Null while no line set is present; the moment methods then return without choosing.
    /// </summary>
    private static GameAnnouncer? Lines => Sounds.Instance.gameAnnouncer;

    private static int Local => GUIViewGameplay.LocalScore;

    private static int Opp => GUIViewGameplay.OpponentScore;

    /// <summary>
    /// OnStart sets the switch to true, so this holds only when called after it.
    /// </summary>
    public void StartedTutorial()
    {
        _heard.Add(nameof(StartedTutorial));
        announcerEnabled = false;
    }

    /// <summary>
    /// Starts the opening quiet period: collections get no line for 14 seconds, kicks and tackles
    /// for 15.
    /// </summary>
    public void GameStarted()
    {
        _heard.Add(nameof(GameStarted));
        gameStartTime = Now;
    }

    public void Tipoff()
    {
        _heard.Add(nameof(Tipoff));
        if (!announcerEnabled || Lines is not { } a) return;
        int first = Random(70, 100);
        Play(first >= 90 ? a.The_atmosphere_is_absolutely_incredible_v1 : first >= 80 ? a.Im_predicting_a_brilliant_game_from_each_side_v1 : a.I_have_been_looking_forward_to_this_one_v3, 0f);
        // Draws of 60 to 89 start their line after 5 seconds, well clear of the opening one.
        int second = Random(60, 100);
        if (second >= 90) Play(a.The_crowd_is_ready_v3, 0f);
        else Play(second >= 80 ? a.The_match_has_begun_v3 : second >= 70 ? a.The_players_are_ready_v3 : a.Were_underway_v4, 5f);
    }

    /// <summary>
    /// Expects the HUD to show the new goal already: a first goal must read 1-0 here for the score
    /// lines to fit.
    /// </summary>
    public void Scored(bool opponent, int remainingTime, bool inOvertime)
    {
        _heard.Add(nameof(Scored));
        if (!announcerEnabled || Lines is not { } a) return;
        int local = Local, opp = Opp;
        // Updated before any line is chosen, because OpponentScored reads biggestLead. Going 0-2
        // down sets the debt to 2, and it stays 2 at 2-2.
        biggestDebt = Math.Max(biggestDebt, opp - local);
        biggestLead = Math.Max(biggestLead, local - opp);
        lastScoreWasOpp = opponent;
        if (opponent)
        {
            OpponentScored(a, local, opp, remainingTime);
            return;
        }

        // The calls are spaced a second apart to clear the 0.6-second gap. Overtime is tested
        // first, as its goal ends the match whatever the score.
        if (inOvertime)
        {
            Play(Random(0, 100) < 50 ? a.And_its_in_v2 : a.Yes_they_done_it, 0f);
            Play(a.Golden_Goal_v1, 1f);
            Play(a.What_a_wonderful_game_winner_v1, 2f);
        }
        else if (local == PlayToScore)
        {
            Play(a.And_its_in_v2, 0f);
            Play(a.What_a_wonderful_game_winner_v1, 2f);
        }
        else if (remainingTime <= 19 && local == opp)
        {
            Play(a.Oh_my_word_its_the_equalizer, 0f);
            Play(a.Woohoo_v2, 0f);
            Play(a.In_the_nick_of_time_v1, 2f);
        }
        else if (remainingTime <= 19 && local == opp + 1)
        {
            int l = Random(70, 100);
            Play(l >= 90 ? a.And_its_innnn : l >= 80 ? a.he_he_yes : a.Ohho_would_you_believe_it, 0f);
            Play(Random(0, 100) < 50 ? a.Woohoo_v2 : a.Woohoo_v1, 1f);
        }
        else if (remainingTime >= 20)
        {
            ScoreCall(a, local, opp);
        }

        // With 19 seconds or less left, a goal that neither levels nor gives a one-goal lead, such
        // as 3-1, has had no call, and only the wall-shot line can follow.
        ClosingLines(a, remainingTime);
    }

    public void ReplayStarted(bool assist, int secondsRemaining)
    {
        _heard.Add(nameof(ReplayStarted));
        if (!announcerEnabled || Lines is not { } a) return;
        // Relies on Scored having noted which side scored; a goal against gets one critical line
        // and no praise.
        if (lastScoreWasOpp)
        {
            int r = Random(70, 100);
            if (r >= 90) Play(a.What_happened_here_v3, 2f);
            else if (r >= 80) Play(a.What_were_they_thinking_v1, 2f);
            else Play(a.Far_Too_Simple_v1, 5f);
            return;
        }

        if (Now - lastWallShotTime < 4f)
        {
            Play(a.Nice_wall_shot_v1, 5f);
            if (assist && Random(0, 100) >= 50) Play(a.Great_teamwork_v2, 7f);
            return;
        }

        // Draws run from 40 to 99. Watch_this_v2 covers 50 to 59 and 70 to 79, a third of the
        // cases; the other four lines get a sixth each.
        int pick = Random(40, 100);
        if (pick >= 90) Play(a.Have_a_look_at_this_v2, 2f);
        else if (pick >= 80) Play(a.Have_a_look_at_this_v3, 2f);
        else if (pick is >= 70 or (>= 50 and < 60)) Play(a.Watch_this_v2, 2f);
        else if (pick >= 60) Play(a.Wonderful_goal_v1, 5f);
        else Play(a.Remarkable_goal_v3, 2f);
        if (assist)
        {
            if (Random(0, 100) >= 50) Play(a.Brilliant_assist_v1, 4f);
            Play(Random(0, 100) < 50 ? a.Great_Pass_v3 : a.Great_teamwork_v2, 7f);
        }

        // Wonderful_goal_v1 is due at the same 5 seconds, so after a draw of 60 to 69 the gate
        // lets at most one of the two through.
        Play(Random(0, 100) < 50 ? a.Great_goal_v1 : a.Nice_job_v1, 5f);
    }

    public void ReplayEnded(int secondsRemaining)
    {
        _heard.Add(nameof(ReplayEnded));
        if (!announcerEnabled || Lines is not { } a) return;
        // Play restarts from here: the streak begins anew and replayEndTime opens the quiet period
        // for kicks, tackles and collections.
        passStreak = 0;
        replayEndTime = Now;
        int local = Local, opp = Opp;
        AudioClip? line;
        // Level after being one goal from defeat, or through a local goal in the last 19 seconds.
        // With PlayToScore 3, 0-2 turned into 2-2 matches here, ahead of the plain 2-2 line
        // further down.
        if (opp == local && (PlayToScore == biggestDebt + 1 || (secondsRemaining <= 19 && !lastScoreWasOpp)))
        {
            int r = Random(70, 100);
            line = r >= 90 ? a.I_told_you_dont_write_them_off_v1 : r >= 80 ? a.You_could_not_write_a_script_like_this_v3 : a.They_have_come_back_from_the_dead_v1;
        }
        else if (local == 2 && opp == 0) line = a.They_are_in_fabulous_position_v1;
        else if (local == 2 && opp == 1 && !lastScoreWasOpp) line = a.This_is_Kelvora_at_its_best_v2;
        else if (local == opp && PlayToScore == biggestLead + 1) line = a.I_cant_remember_the_last_time_I_saw_anything_like_this_v3;
        else if (local == 2 && opp == 2 && !lastScoreWasOpp) line = a.What_a_cheeky_goal_that_was_v2;
        else line = a.Here_we_go_v1;
        Play(line, 1f);
    }

    public void ThirtySecondsToPlay()
    {
        _heard.Add(nameof(ThirtySecondsToPlay));
        if (!announcerEnabled || Lines is not { } a) return;
        // The flag keeps a repeated call silent. It is set only while commentary is on.
        if (!reachedThirtySeconds) Play(a.still_30_seconds_to_play_v1, 0f);
        reachedThirtySeconds = true;
    }

    public void TwentySecondsToPlay()
    {
        _heard.Add(nameof(TwentySecondsToPlay));
        if (!announcerEnabled || Lines is not { } a) return;
        if (!reachedTwentySeconds)
        {
            // Level after trailing by one goal at most, or still behind; a side in front gets no
            // line.
            if (Local == Opp && biggestDebt == 1) Play(a.You_could_not_write_a_script_like_this_v3, 0f);
            else if (Local < Opp) Play(a.they_need_something_and_they_need_it_now_v2, 0f);
        }

        reachedTwentySeconds = true;
    }

    public void NextGoalWins()
    {
        _heard.Add(nameof(NextGoalWins));
        if (!announcerEnabled || Lines is not { } a) return;
        Play(Random(0, 100) < 50 ? a.Golden_Goal_v1 : a.Sudden_death_v3, 0f);
    }

    public void OutOfTime()
    {
        _heard.Add(nameof(OutOfTime));
        if (!announcerEnabled || Lines is not { } a) return;
        int local = Local, opp = Opp;
        if (Now - timeOfLastPlay > 15f && local == opp + 1) Play(a.Yes_they_done_it, 0f);
        else if (local > opp + 1) Play(a.Wonderful_match_v2, 0f);
        else Play(Random(0, 100) < 50 ? a.Its_all_over_v3 : a.Its_all_over_v1, 0f);
        // Set after the final line is chosen; later moments are recorded but get no line.
        announcerEnabled = false;
    }

    /// <summary>Switches commentary off and answers what it was, so <see cref="DisableTemporarilyUndo"/> can restore it.</summary>
    public bool DisableTemporarily()
    {
        // One value is kept, so calls must be paired: a second call before the undo stores false,
        // and the undo then leaves commentary off.
        announcerEnabledCache = announcerEnabled;
        announcerEnabled = false;
        return announcerEnabledCache;
    }

    public bool DisableTemporarilyUndo()
    {
        announcerEnabled = announcerEnabledCache;
        return announcerEnabled;
    }

    /// <summary>Starts a line through the gate; a missing clip is skipped.</summary>
    public void Play(AudioClip? clip, float delay)
    {
        if (clip == null) return;
        // A line without delay passes the gate before Play returns, so of several such calls in a
        // row the first one accepted shuts out the rest.
        if (delay <= 0f) PlayNow(clip);
        else StartRoutine(PlayWithWait(clip, delay));
    }

    public IEnumerator PlayWithWait(AudioClip clip, float delay)
    {
        // The gate is checked after the wait, against whatever has played meanwhile.
        // announcerEnabled is not read again, so a waiting line can still be heard after
        // OutOfTime.
        if (delay > 0f) yield return new WaitSeconds(delay);
        PlayNow(clip);
    }

    private void PlayNow(AudioClip clip)
    {
        // Leaves before any state changes, so a silenced line does not hold back the next one or
        // appear in Spoken.
        if (Sounds.Instance.announcerOff) return;
        var lines = Lines;
        int id = lines?.IdOf(clip) ?? -1;
        // With the last line begun at 10.0, one at 10.5 is dropped and one at 10.7 may play.
        // Dropped lines are not queued, and they leave the time and id untouched.
        if (Now - timeOfLastPlay <= timeBetweenPlays || id == lastSoundPlayedId) return;
        Sounds.Instance.PlayAnnouncer(clip, 1f);
        timeOfLastPlay = Now;
        lastSoundPlayedId = id;
        _spoken.Add(clip.Name);
        ShowCaption(lines?.WordsOf(clip) ?? string.Empty, clip.LengthSeconds);
    }

    private void ShowCaption(string words, float seconds)
    {
        // Without words the previous caption stays until its own time runs out.
        if (captionLine == null || caption == null || words.Length == 0) return;
        // The voice speaks English; its caption reads in the player's language.
        caption.Text = Engine.Localization.Translate(words);
        captionLine.SetActive(true);
        // Shown for the clip's length but at least one second: a 0.4-second clip keeps its caption
        // for 1 second. OnUpdate hides it.
        _captionUntil = Time.UnscaledElapsed + Math.Max(seconds, 1f);
    }

    protected override void OnCreate() => instance = this;

    // Once, before the first frame: the player's switch and the party's custom game decide whether to speak.
    protected override void OnStart()
    {
        // The announcer switch is not read here: it silences each line as it would play, so it can change mid-match.
        if (Darevev.Services.Team is { IsValid: true, IsCustomGame: true, BotsOn: false } team && team.Players.Count <= 1) return;
        // Not reached for a custom game without bots and with at most one player, so commentary
        // stays off there.
        announcerEnabled = true;
        _ = Sounds.Instance.GA;
    }

    protected override void OnUpdate()
    {
        if (captionLine is { ActiveSelf: true } && Time.UnscaledElapsed >= _captionUntil) captionLine.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so destroying an older manager does not unset a
        // newer one.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
