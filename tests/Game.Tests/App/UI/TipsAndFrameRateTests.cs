/*
 * Checks which loading tips are drawn and how long one stays up, and how the frame-rate meter
 * averages and reports. Both components keep part of their state in static members, such as
 * HintDisplayer.currentTip and Fps.lastFpsTotAverage, so each test creates an AppTestHost before
 * it uses them. Time comes either from host frames of a fixed length or from values passed
 * straight to Measure, which keeps the expected numbers repeatable.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

public sealed class TipsAndFrameRateTests
{
    /// <summary>
    /// With no games played, just the first five beginner tips are used; from 1 to 100 games the
    /// whole beginner list, and from 101 the advanced one. The basketball edition ignores the
    /// count. Wins alone are set here, and they count as games played.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "firstFive")]
    [InlineData(false, 1, "firstTime")]
    [InlineData(false, 100, "firstTime")]
    [InlineData(false, 101, "advanced")]
    [InlineData(true, 0, "basketball")]
    [InlineData(true, 500, "basketball")]
    public void Tips_come_from_the_list_for_the_edition_and_the_games_played(bool basketball, int games, string list)
    {
        _ = new AppTestHost(basketball);
        PlayerJSON.Instance.totalWins = games;
        var tips = TipLists.Shared;
        var expected = list switch
        {
            "firstFive" => tips.FirstTime.Take(5).ToHashSet(),
            "firstTime" => tips.FirstTime.ToHashSet(),
            "advanced" => tips.Advanced.ToHashSet(),
            _ => tips.Basketball.ToHashSet(),
        };

        var displayer = new SceneObject("Hints").AddComponent<HintDisplayer>();
        // The longest list has 32 tips, so with even draws 600 tries make it very unlikely that
        // one is missed. The subset check together with the equal counts then means that the drawn
        // set is exactly the expected one.
        var drawn = Enumerable.Range(0, 600).Select(_ => displayer.GetNextTip()).ToHashSet();

        Assert.Subset(expected, drawn);
        Assert.Equal(expected.Count, drawn.Count);
    }

    [Fact]
    public void The_tip_lists_hold_the_authored_tips()
    {
        _ = new AppTestHost();
        var tips = TipLists.Shared;
        // Adding or removing a tip means changing these counts. The first and last entries also
        // catch a list that is cut short or reordered at its ends.
        Assert.Equal((32, 12, 26), (tips.FirstTime.Count, tips.Advanced.Count, tips.Basketball.Count));
        Assert.Equal("You CANNOT control your teammates", tips.FirstTime[0]);
        Assert.Equal("Help your teammates defend instead of waiting for them to get it and pass it to you.", tips.FirstTime[^1]);
        Assert.Equal("Check the tournaments screen for special cups!", tips.Advanced[^1]);
        Assert.Equal("Fake a shot to confuse defenders", tips.Basketball[^1]);
    }

    [Fact]
    public void Two_displayers_share_one_tip_that_changes_every_5_seconds()
    {
        var host = new AppTestHost();
        var first = MakeDisplayer(host, "Loading");
        var second = MakeDisplayer(host, "Matchmaking");
        host.Frame(0.02);
        Assert.False(string.IsNullOrEmpty(HintDisplayer.currentTip));
        Assert.Equal(HintDisplayer.currentTip, first.Text);
        Assert.Equal(HintDisplayer.currentTip, second.Text);

        // 150 frames of 0.02 s add 3 s to the first frame, giving 3.02 s. If each of the two
        // displayers advanced the shared timer, it would be near 6 s and the tip would already
        // have changed.
        for (int i = 0; i < 150; i++)
        {
            host.Frame(0.02);
        }

        Assert.InRange(HintDisplayer.secondsShowingCurrentTip, 2.9f, 3.1f);

        for (int i = 0; i < 100; i++)
        {
            host.Frame(0.02);
        }

        // The next 100 frames bring the total to 5.02 s, just past the limit, so the timer has
        // started again from near zero.
        Assert.InRange(HintDisplayer.secondsShowingCurrentTip, 0f, 0.1f);
        Assert.Equal(first.Text, second.Text);
        Assert.Equal(HintDisplayer.currentTip, first.Text);
    }

    /// <summary>
    /// Bucket widths differ: 57 falls to 55, but 49.9 falls to 40 and not to 45. An average below 5
    /// is reported as it is, so 3 stays 3, and anything above 60 is capped, so 75 gives 60.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f)]
    [InlineData(3f, 3f)]
    [InlineData(57f, 55f)]
    [InlineData(60f, 60f)]
    [InlineData(75f, 60f)]
    [InlineData(49.9f, 40f)]
    [InlineData(10f, 10f)]
    [InlineData(0f, 0f)]
    public void Frame_rate_averages_fall_into_analytics_buckets(float average, float bucket)
    {
        _ = new AppTestHost();
        Fps.lastFpsTotAverage = average;
        Assert.Equal(bucket, Fps.GetFpsAverageForAnalytics());
    }

    [Fact]
    public void The_running_average_restarts_after_5_seconds()
    {
        _ = new AppTestHost();
        var meter = new SceneObject("Fps").AddComponent<Fps>();
        meter.StartMeasuring();
        float now = 0f;
        // The clock carries on from one run to the next, since now is shared. Both rates are
        // powers of two, so their frame times add up without rounding and the averages can be
        // compared exactly.
        void Run(int framesPerSecond, int seconds)
        {
            for (int i = 0; i < framesPerSecond * seconds; i++)
            {
                now += 1f / framesPerSecond;
                meter.Measure(1f / framesPerSecond, 1f, now);
            }
        }

        Run(64, 5);
        Assert.Equal(64, Fps.CurrentFps);
        Assert.Equal(64f, meter.GetFpsTotAverage());
        Assert.Equal(5, meter.totIntervals);

        Run(32, 1);
        Assert.Equal(32, Fps.CurrentFps);
        // The sixth second opens a new window. Had the first five still counted, the average would
        // be (5 × 64 + 32) / 6, about 58.7, instead of 32.
        Assert.Equal(1, meter.totIntervals);
        Assert.Equal(32f, meter.GetFpsTotAverage());
        Assert.Equal(32f, meter.GetLastFpsAverage());

        Run(64, 1);
        // The new window now holds one second at 32 and one at 64, which average 48. The total of
        // seconds played is not restarted with the window: 5 + 1 + 1 gives 7.
        Assert.Equal(48f, meter.GetFpsTotAverage());
        Assert.Equal(7f, Fps.TotSecondsPlayed, 3);
    }

    [Fact]
    public void The_meter_shows_its_rate_on_its_label()
    {
        var host = new AppTestHost();
        var holder = SceneObject.CreateWidget("FpsText", null, host.Engine);
        var label = holder.AddComponent<Label>();
        holder.AddComponent<Fps>();
        // 130 frames of 1/64 s make just over 2 s, enough for full one-second intervals to have
        // been measured and written to the label.
        for (int i = 0; i < 130; i++)
        {
            host.Frame(1.0 / 64);
        }

        Assert.Equal("fps:64 avg:64", label.Text);
    }

    /// <summary>
    /// The label sits on the same object as the displayer, which writes its tip there; the label is
    /// returned so that a test can read it.
    /// </summary>
    private static Label MakeDisplayer(AppTestHost host, string name)
    {
        var holder = SceneObject.CreateWidget(name, null, host.Engine);
        var label = holder.AddComponent<Label>();
        holder.AddComponent<HintDisplayer>();
        return label;
    }
}
