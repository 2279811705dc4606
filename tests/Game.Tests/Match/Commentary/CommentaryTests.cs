/*
 * Runs a GameAnnouncerManager without a match: Start wires it to two goals, a caption label and a
 * score limit, the tests report moments to it, and Wait runs host frames so that later lines can
 * come out. A recording audio backend keeps the clips played, which Heard reads back in order.
 * Random choices are steered by a queue of draws filled before the moment is reported. Start has
 * to come before any call on the announcer, with the language or the team set ahead of it.
 * Settings, sounds and scores live in statics and singletons, not in the test class.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Commentary;

/// <summary>The announcer: which line each moment says, the gate between lines, the caption, and when it stays silent.</summary>
public sealed class CommentaryTests
{
    private readonly AppTestHost _host = new();
    private readonly RecordingAudioBackend _audio;
    /// <summary>
    /// Handed out first in, first out. The range the announcer asks for is not applied to a queued
    /// value, so a test has to choose one that fits, and a value left over goes to the next draw.
    /// </summary>
    private readonly Queue<int> _draws = new();
    private GameAnnouncerManager _announcer = null!;
    private Label _caption = null!;

    /// <summary>
    /// xUnit constructs the class anew for each case, so the host, the recorder and the queue start
    /// fresh. The clock is passed as a function, so it can be read when a clip plays instead of
    /// once at construction.
    /// </summary>
    public CommentaryTests()
    {
        _audio = new RecordingAudioBackend(() => (_host.Engine.Time.UnscaledElapsed, _host.Engine.Time.FrameCount));
        _host.Engine.Audio = _audio;
        SoundTemplates.Register(_host.Engine);
    }

    /// <summary>
    /// The off switch is written to both the settings record and Sounds before the component is
    /// added. The goals, caption and score limit are assigned before the first host frame, so no
    /// frame runs with them unset, and GameStarted comes last.
    /// </summary>
    private void Start(bool announcerOff = false)
    {
        PlayerSettingsJSON.Instance.announcerOff = announcerOff;
        Sounds.Instance.announcerOff = announcerOff;
        _ = Sounds.Instance.GS;
        var holder = new SceneObject("GameAnnouncerManager", _host.Engine);
        _announcer = holder.AddComponent<GameAnnouncerManager>();
        // Scripted draws first, then the seeded engine generator.
        _announcer.Random = (low, high) => _draws.Count > 0 ? _draws.Dequeue() : Quillon.Game.App.Startup.GameHost.Random.Range(low, high);
        _announcer.goal1 = new SceneObject("G1", _host.Engine).Transform;
        _announcer.goal2 = new SceneObject("G2", _host.Engine).Transform;
        _announcer.goal1.Position = new Vector3(0, 0, -10);
        _announcer.goal2.Position = new Vector3(0, 0, 10);
        var line = SceneObject.CreateWidget("Line", null, _host.Engine);
        _caption = SceneObject.CreateWidget("Text", line, _host.Engine).AddComponent<Label>();
        // The label is a child of this line, so switching the line off hides the label too. That
        // is why the caption test asks the label for ActiveInHierarchy.
        line.SetActive(false);
        _announcer.captionLine = line;
        _announcer.caption = _caption;
        _announcer.PlayToScore = 3;
        _host.Frame();
        _announcer.GameStarted();
    }

    /// <summary>
    /// Sets the static scores that the choice of line depends on. Call it before Scored, whose
    /// arguments carry the side and the time left but not the score.
    /// </summary>
    private void Score(int local, int opp)
    {
        GUIViewGameplay.LocalScore = local;
        GUIViewGameplay.OpponentScore = opp;
    }

    /// <summary>
    /// Runs whole frames of 0.05 s until their sum reaches the time asked for: Wait(0.5) is about
    /// ten frames, and rounding in the sum can add one.
    /// </summary>
    private void Wait(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.05) _host.Frame(0.05);
    }

    /// <summary>
    /// A lazy query: each reading walks the clips played up to that moment, so one property serves
    /// for counts before and after. It is not limited to spoken lines, as the goal frame's rattle
    /// and the toggle's select clip appear here too.
    /// </summary>
    private IEnumerable<string> Heard => _audio.Played.Select(p => p.Clip);

    /// <summary>
    /// The heard lists are compared as sequences, so the order of two lines matters and an empty
    /// list means silence. The two 1-0 rows have the same draws and differ only in time: 100 s left
    /// gives one line, 150 s a second one.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, int[], string[]> Goals => new()
    {
        // case, local, opp, seconds left, opponents scored, draws, heard within 8 s
        { "2-0 lead equalised", 2, 2, 100, true, [], ["The_unthinkable_unfolds_before_our_eyes_v3"] },
        { "late equaliser against", 1, 1, 25, true, [], ["Can_you_believe_this_v3"] },
        { "late goal against", 0, 1, 8, true, [], ["Its_all_over_v1"] },
        { "they win", 1, 3, 60, true, [], ["Its_all_over_v3"] },
        { "1-0 at 100 s, both draws low", 1, 0, 100, false, [10, 10, 10], ["And_its_1_nil_v1"] },
        { "1-0 at 150 s", 1, 0, 150, false, [10, 10, 10], ["And_its_1_nil_v1", "Brilliant_goal_to_get_the_crowd_going_v3"] },
        { "2-0 named scorer", 2, 0, 100, false, [60, 10], ["And_he_scores_v3", "_2_nil_v1"] },
        { "golden goal", 2, 1, 0, false, [10, 10], ["And_its_in_v2", "Golden_Goal_v1", "What_a_wonderful_game_winner_v1"] },
        { "late equaliser for", 1, 1, 15, false, [10], ["Oh_my_word_its_the_equalizer", "In_the_nick_of_time_v1"] },
        { "late, other score", 3, 0, 15, false, [10], [] },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void A_goal_is_called_by_the_score_and_the_time_left(string name, int local, int opp, int left, bool opponent, int[] draws, string[] heard)
    {
        Start();
        // The case name also selects state that the columns do not carry: a lead of 2 that has
        // been lost, and a limit of 5 so that 3-0 does not win the match.
        if (name == "2-0 lead equalised") _announcer.biggestLead = 2;
        if (name == "they win") _announcer.PlayToScore = 3;
        if (name == "late, other score") _announcer.PlayToScore = 5;
        foreach (int d in draws) _draws.Enqueue(d);
        Wait(1.0);
        Score(local, opp);

        _announcer.Scored(opponent, left, inOvertime: name == "golden goal");
        Wait(8);

        Assert.Equal(heard, Heard);
    }

    [Fact]
    public void The_gate_drops_a_line_half_a_second_after_another_and_never_repeats_a_clip()
    {
        Start();
        var lines = Sounds.Instance.GA!;
        Wait(1);
        _announcer.Play(lines.Unlucky_v2, 0f);
        Wait(0.5);
        // Only half a second has passed since the first line, so this one is dropped and not
        // queued: it does not turn up later in the list either.
        _announcer.Play(lines.Steal_v1, 0f);
        Wait(1);
        _announcer.Play(lines.Unlucky_v2, 0f);
        // Thirty seconds rule out the gate as the cause, so the next refusal is due to the clip
        // having been used already.
        Wait(30);
        _announcer.Play(lines.Unlucky_v2, 0f);
        // Asked for in the same frame as the refused repeat and still heard, so a refused line
        // does not close the gate for the next one.
        _announcer.Play(lines.Pass_it_v3, 0.7f);
        Wait(1);

        Assert.Equal(["Unlucky_v2", "Pass_it_v3"], Heard);
    }

    [Theory]
    [InlineData("English", "We're underway")]
    [InlineData("Spanish", "Estamos en marcha")]
    [InlineData("French", "C'est parti")]
    public void A_line_shows_its_words_as_a_caption_in_the_players_language_while_it_plays(string language, string shown)
    {
        _host.UseTranslations(language);
        Start();
        Wait(1);
        _announcer.Play(Sounds.Instance.GA!.Were_underway_v4, 0f);

        // No frame runs between Play and this check, so the caption has to appear within the call
        // itself.
        Assert.True(_caption.SceneObject.ActiveInHierarchy);
        Assert.Equal(shown, _caption.Text);
        Wait(3);
        Assert.False(_caption.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_thirty_and_twenty_second_lines_come_once_and_time_up_silences_the_rest()
    {
        Start();
        Wait(1);
        Score(1, 2);
        _announcer.ThirtySecondsToPlay();
        Wait(1);
        _announcer.ThirtySecondsToPlay();
        Wait(1);
        _announcer.TwentySecondsToPlay();
        Wait(1);
        _announcer.TwentySecondsToPlay();
        Wait(20);
        // The score turns from 1-2 to 3-2, so time runs out on a local win. The goal and the
        // next-goal call after it must add nothing, and announcerEnabled is false by the end.
        Score(3, 2);
        _announcer.OutOfTime();
        Wait(1);
        _announcer.Scored(false, 50, false);
        _announcer.NextGoalWins();
        Wait(8);

        Assert.Equal(["still_30_seconds_to_play_v1", "they_need_something_and_they_need_it_now_v2", "Yes_they_done_it"], Heard);
        Assert.False(_announcer.announcerEnabled);
    }

    [Theory]
    [InlineData(10.0, 0)]
    [InlineData(20.0, 1)]
    public void A_collection_soon_after_the_start_is_silent_but_remembered(double after, int lines)
    {
        Start();
        Wait(after);
        // Both rows queue the same draw, so only the time since the start decides whether a line
        // is spoken.
        _draws.Enqueue(10);
        _announcer.CollectedBall("opp1", new Vector3(0, 0, 0), false, false, 1, false);

        Wait(1);
        Assert.Equal(lines, Heard.Count());
        Assert.True(_announcer.lastCollectBallIsOpp);
        Assert.Equal("opp1", _announcer.lastCollectBallPlayFabId);
    }

    [Fact]
    public void With_the_announcer_off_only_the_goal_frame_rattles()
    {
        Start(announcerOff: true);
        Wait(20);
        Score(1, 0);
        _announcer.Scored(false, 100, false);
        // The goals stand at z -10 and 10. A hit at 8.5 is 1.5 from the second goal and rattles
        // the frame; the next one, at 0, is 10 from both and makes no sound.
        _announcer.BallHitWall(new Vector3(0, 0, 8.5f));
        _announcer.BallHitWall(new Vector3(0, 0, 0));
        Wait(8);

        Assert.Equal(["rattling_hinge"], Heard);
    }

    [Fact]
    public void The_announcer_switched_on_in_a_match_calls_the_next_goal_and_switched_off_falls_silent()
    {
        Start(announcerOff: true);
        var toggle = new SceneObject("Toggle", _host.Engine).AddComponent<Quillon.Game.App.UI.Settings.ToggleAnnouncer>();
        Wait(20);
        toggle.OnClick();
        foreach (int d in new[] { 10, 10, 10 }) _draws.Enqueue(d);
        Score(1, 0);
        _announcer.Scored(false, 100, false);
        Wait(8);
        Assert.Contains(Heard, clip => clip.StartsWith("And_its_1_nil", StringComparison.Ordinal));

        toggle.OnClick();
        // The toggle has a clip of its own, select, which must not be counted as something the
        // announcer said.
        int before = Heard.Count(clip => clip != "select");
        // The same draws give two lines for 2-0 in the goal table, so the silence here comes from
        // the switch and not from the draws.
        foreach (int d in new[] { 60, 10 }) _draws.Enqueue(d);
        Score(2, 0);
        _announcer.Scored(false, 100, false);
        Wait(8);
        Assert.Equal(before, Heard.Count(clip => clip != "select"));
        Assert.Equal(["And_its_1_nil_v1"], _announcer.Spoken);
    }

    /// <summary>
    /// A party whose answers each row sets. IsValid is fixed to true, so the party counts as
    /// present even in the row that is no custom game.
    /// </summary>
    private sealed class CustomParty : Darevev.Team
    {
        public bool Custom;
        public bool Bots;

        public override bool IsValid => true;

        public override bool IsCustomGame => Custom;

        public override bool BotsOn => Bots;
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void A_custom_game_alone_without_bots_is_not_commented(bool custom, bool bots, bool speaks)
    {
        var party = new SceneObject("Team", _host.Engine).AddComponent<CustomParty>();
        (party.Custom, party.Bots) = (custom, bots);
        // Installed before Start, because announcerEnabled is checked right after it with no
        // further frame in between.
        Darevev.Services.Team = party;
        Start();

        Assert.Equal(speaks, _announcer.announcerEnabled);
    }

    [Fact]
    public void The_tutorial_switches_the_announcer_off()
    {
        Start();
        _announcer.StartedTutorial();
        Wait(1);
        // A tipoff does bring a line when the announcer is on, as the seeded test below shows, so
        // eight silent seconds mean the tutorial's switch holds.
        _announcer.Tipoff();
        Wait(8);

        Assert.Empty(Heard);
    }

    [Fact]
    public void A_seeded_tipoff_opens_with_one_of_its_lines_and_the_second_five_seconds_on()
    {
        Start();
        Wait(1);
        _announcer.Tipoff();
        Wait(6);

        string[] openers = ["The_atmosphere_is_absolutely_incredible_v1", "Im_predicting_a_brilliant_game_from_each_side_v1", "I_have_been_looking_forward_to_this_one_v3"];
        Assert.Contains(Heard.First(), openers);
        // No draws are scripted here, so the second line may or may not be chosen; six seconds
        // leave room for it, and one or two clips both pass.
        Assert.InRange(Heard.Count(), 1, 2);
    }

    [Fact]
    public void A_clip_without_a_file_is_skipped_silently()
    {
        var folder = Directory.CreateTempSubdirectory("voice").FullName;
        // The manifest names a wav that is never written. Fill must then leave the field null and
        // report the line once through the callback, instead of throwing.
        File.WriteAllLines(Path.Combine(folder, "manifest.tsv"), ["field\twords\tfile\tseconds\tedition", "Steal_v1\tSteal\tSteal_v1.wav\t1.0\t"]);
        var holder = new SceneObject("GA", _host.Engine).AddComponent<GameAnnouncer>();
        var problems = new List<string>();

        AnnouncerVoiceBank.Fill(holder, folder, problems.Add);

        Assert.Null(holder.Steal_v1);
        Assert.Single(problems, p => p.Contains("Steal_v1", StringComparison.Ordinal));
        Start();
        Wait(1);
        // Such a field hands Play a null clip, which must pass without a sound or an exception.
        _announcer.Play(null, 0f);
        Assert.Empty(Heard);
    }

    [Fact]
    public void Every_clip_field_of_the_announcer_has_its_line()
    {
        var lines = Sounds.Instance.GA!;
        var clips = typeof(GameAnnouncer).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToList();

        // Reflection collects the public AudioClip fields, so adding or removing one means
        // changing this number too. A field left null fails in the next check, where its length is
        // read.
        Assert.Equal(111, clips.Count);
        Assert.All(clips, f => Assert.InRange(((AudioClip)f.GetValue(lines)!).LengthSeconds, 0.3f, 5f));
        Assert.Equal("This is Quillon at its best", lines.WordsOf(lines.This_is_Kelvora_at_its_best_v2!));
    }
}
