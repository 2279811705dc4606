/*
 * Checks which sounds and haptic pulses a figure's view gives for a wind-up, a dash, a kick and a
 * tackle, and when the Yoga champion's line to the ball shows. The sound tests note the length of
 * the driver's running log, call the effect on the view directly, and read what came after that
 * mark through SoundsSince. The last test instead sets the match state, steps it, and asks the
 * view about the predicted frame.
 */
using Quillon.Engine.Core;
using Quillon.Game.App.Audio;
using Quillon.Game.Progression;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>The figure's own sounds and pulses at a wind-up, a dash, a kick and a tackle.</summary>
public sealed class FigureEffectsTests
{
    /// <summary>
    /// The driver's log also holds sounds from before the effect, so the mark must be taken right
    /// before the call under test.
    /// </summary>
    private static List<(string Clip, float Volume)> SoundsSince(ViewHarness match, int before) =>
        match.Match.Driver.SoundsPlayed.Skip(before).Select(s => (s.Clip, s.Volume)).ToList();

    /// <summary>
    /// Passing overrides the champion: Swimmer has its own two drops, but a passing Swimmer gets a
    /// tap and the dash sound the others share. The whole list is compared, so an extra sound fails
    /// too.
    /// </summary>
    [Theory]
    // The champion and whether the figure passes; the wind-up's first sound, then the dash's.
    [InlineData(ChampionInfo.Character.Swimmer, false, "smallDrop", "deepDrop")]
    [InlineData(ChampionInfo.Character.Karate, false, "Whoosh_veryLow", "whoose_tennis_hit_2")]
    [InlineData(ChampionInfo.Character.Kicker, false, "whoose_tennis_racket", "whoose_tennis_hit_2")]
    [InlineData(ChampionInfo.Character.Tennis, false, "whoose_tennis_racket", "whoose_tennis_hit_2")]
    [InlineData(ChampionInfo.Character.Swimmer, true, "tap_2", "whoose_tennis_hit_2")]
    public void A_wind_up_and_a_dash_sound_by_champion(ChampionInfo.Character champion, bool passing, string windup, string dash)
    {
        using var match = new ViewHarness();
        match.Step();
        var view = match.ViewOf(0);
        view.ChampionCharacter = champion;
        int before = match.Match.Driver.SoundsPlayed.Count;

        view.PlayWindupSound(passing);
        view.PlayDashSound(passing);

        Assert.Equal([windup, dash], SoundsSince(match, before).Select(s => s.Clip));
    }

    /// <summary>
    /// The limit belongs to the heavy side: 14 itself is heavy with a boing, 13.99 is not. The
    /// thump and the hinge sound either way, and exactly one pulse is allowed.
    /// </summary>
    [Theory]
    [InlineData(14f, HapticKind.ImpactHeavy, true)]
    [InlineData(13.99f, HapticKind.ImpactMedium, false)]
    public void A_far_kick_from_14_is_heavy_with_a_boing_and_below_is_medium_without(float impulse, HapticKind felt, bool boing)
    {
        using var match = new ViewHarness();
        match.Step();
        int before = match.Match.Driver.SoundsPlayed.Count;
        int pulses = match.Match.Driver.HapticsPlayed.Count;

        match.ViewOf(0).PlayKickedBallEffect(kickedBallFar: true, impulse);

        var clips = SoundsSince(match, before).Select(s => s.Clip).ToList();
        Assert.Equal([felt], match.Match.Driver.HapticsPlayed.Skip(pulses));
        Assert.Equal(boing, clips.Contains("boing_cartoony"));
        Assert.Contains("thump_on_floor_2", clips);
        Assert.Contains("rattling_hinge", clips);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pass_under_basketball_rules_only_taps_and_a_soccer_pass_kicks(bool basketball)
    {
        using var match = new ViewHarness(basketball);
        match.Step();
        // The commentary may praise a kick too; this is about the figure's own sound.
        if (Zozaz.GameAnnouncerManager.Instance is { } announcer) announcer.announcerEnabled = false;
        int before = match.Match.Driver.SoundsPlayed.Count;

        match.ViewOf(0).PlayKickedBallEffect(kickedBallFar: false, 1f);

        // The crowd's cheer of the kick and the announcer's lines aside, the figure's own sound.
        var own = SoundsSince(match, before).Where(s => s.Clip != "quick_applause" && typeof(Quillon.Game.App.Audio.GameAnnouncer).GetField(s.Clip) == null).ToList();
        // An announcer's line is known by its clip name being a public field of GameAnnouncer.
        // Under basketball rules one tap at volume 0.05 must be all that is left; for soccer
        // exactly one clip must be a kick or a dribble, and other clips would not fail the test.
        if (basketball) Assert.Equal([("tap", 0.05f)], own);
        else Assert.Single(own, s => s.Clip.StartsWith("ballKick", StringComparison.Ordinal) || s.Clip == "one_dribble");
        Assert.Equal([HapticKind.ImpactLight], match.Match.Driver.HapticsPlayed.TakeLast(1));
    }

    [Theory]
    [InlineData(ChampionInfo.Character.Karate, true)]
    [InlineData(ChampionInfo.Character.Kicker, false)]
    public void A_tackle_thuds_by_a_seeded_random_boos_and_a_karate_tackler_grunts(ChampionInfo.Character tackler, bool grunt)
    {
        using var match = new ViewHarness();
        match.Step();
        int before = match.Match.Driver.SoundsPlayed.Count;

        // Twenty tackles give both thuds room to turn up: with an even draw, hearing just one of
        // them has a chance of 2 / 2^20, about one in 524,000. A boo and a thud come once per
        // tackle, hence the exact counts of 20.
        for (int i = 0; i < 20; i++) match.ViewOf(2).PlayTackledEffects(tackler);

        var clips = SoundsSince(match, before).Select(s => s.Clip).ToList();
        Assert.Equal(20, clips.Count(c => c == "crowd_boo_01"));
        Assert.Equal(20, clips.Count(c => c is "tackled_01" or "tackled_04"));
        Assert.Contains("tackled_01", clips);
        Assert.Contains("tackled_04", clips);
        Assert.Equal(grunt ? 20 : 0, clips.Count(c => c == "Grunt_heuuuh"));
        // Another figure's tackle is heard, never felt.
        Assert.DoesNotContain(HapticKind.DeviceVibration, match.Match.Driver.HapticsPlayed);
    }

    /// <summary>
    /// Each row after the first breaks one condition and leaves the others met, so a wrong answer
    /// points to that condition.
    /// </summary>
    [Theory]
    // The one condition left unmet (none: every one is); whether the Yoga champion's line to the ball shows.
    [InlineData("", true)]
    [InlineData("not in play", false)]
    [InlineData("ball held", false)]
    [InlineData("just dashed", false)]
    [InlineData("tackled", false)]
    [InlineData("out of reach", false)]
    public void The_yoga_line_shows_only_in_play_to_a_free_ball_in_reach_not_just_after_a_dash_nor_tackled(string unmet, bool shows)
    {
        using var match = new ViewHarness();
        match.Step();
        var view = match.ViewOf(0);
        view.ChampionCharacter = ChampionInfo.Character.Yoga;
        var settings = match.Frame.FindAsset(match.Figure(0).Settings)!;
        settings.BallMagnetRange = FP.FromInt(2);
        settings.BallMagnetMinSecondsSinceDashEnded = FP.FromRaw(32768);
        settings.BallMagnetMaxTackledTime = FP.FromInt(1);
        // Taken by ref so the writes reach the frame's own figure; writes to a copy would be lost.
        // The dash row sets raw 16384 against a least of 32768, and the tackled row 2 against a
        // most of 1.
        ref var figure = ref match.Figure(0);
        figure.SecondsSinceDashEnded = unmet == "just dashed" ? FP.FromRaw(16384) : FP.FromInt(3);
        figure.TackledTime = unmet == "tackled" ? FP.FromInt(2) : FP.Zero;
        var at = match.Frame.Get<Transform2D>(match.FigureOf(0)).Position;
        // The far row puts the ball 5 away against a reach of 2; the others keep it inside that
        // reach.
        match.Frame.Get<Transform2D>(match.Ball).Position = at + new FPVector2(unmet == "out of reach" ? FP.FromInt(5) : FP.FromRaw(32768), FP.Zero);
        match.Frame.Get<BallFields>(match.Ball).Controller = unmet == "ball held" ? match.FigureOf(2) : EntityRef.None;
        if (unmet == "not in play") match.Frame.GetSingleton<GameplayFields>().State = EGameplayState.Warmup;
        // The state is written to Frame but the line is judged on PredictedFrame, so a step comes
        // between.
        match.Step();

        Assert.Equal(shows, view.YogaLineShows(match.Context.PredictedFrame, match.Figure(0), settings));
    }
}
