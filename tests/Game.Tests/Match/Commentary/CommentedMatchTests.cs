/*
 * Plays 1800 frames of a practice match, gathers each caption seen while the caption line is
 * active, and compares that set with the words of the clips the announcer lists as spoken. The
 * practice setup comes before the scene loads, and the announcer is fetched once the views exist.
 */
using Quillon.Game.App.Audio;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Commentary;

/// <summary>A practice match in the match scene is commented: the moments reach the announcer, and each line heard shows its words.</summary>
public sealed class CommentedMatchTests
{
    [Fact]
    public void The_views_report_play_and_each_line_heard_shows_as_the_caption()
    {
        using var match = new MatchDriver();
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(5);
        var announcer = GameAnnouncerManager.Instance!;
        var lines = Sounds.Instance.GA!;
        var captions = new HashSet<string>();
        for (int i = 0; i < 30 * 60; i++)
        {
            match.Driver.StepFrame();
            if (announcer.captionLine!.ActiveSelf) captions.Add(announcer.caption!.Text);
        }

        Assert.Contains("Tipoff", announcer.Heard);
        Assert.Contains("CollectedBall", announcer.Heard);
        Assert.Contains("Kick", announcer.Heard);
        Assert.NotEmpty(announcer.Spoken);
        // Spoken holds field names, so reflection leads from name to clip and then to words. Sets
        // are compared because a caption stays up for many frames.
        var words = announcer.Spoken.Select(name => lines.WordsOf((Quillon.Engine.Core.AudioClip)typeof(GameAnnouncer).GetField(name)!.GetValue(lines)!));
        Assert.Equal(words.ToHashSet(), captions);
    }
}
