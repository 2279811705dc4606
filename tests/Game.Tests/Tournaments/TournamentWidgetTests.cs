/*
 * Tests the small building blocks of the tournament screens on a stepped engine: `GUITimer`,
 * `GUIUrlImage`, `GUINavigateButton` and `GUITimelineProgressHandler`. `Driver` prepares the
 * engine and a run with a fixed clock, each test assembles its own widgets, and frames advance
 * only when the test steps them. Clock and engine move separately, so a countdown test has to
 * advance both. Picture downloads are replaced by `Fetches`, which leaves each answer open until
 * the test supplies it.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments;
using Quillon.Game.Tournaments.UI.Widgets;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The tournament screens' small parts: the countdown, the web picture, screen switching and the timeline step.</summary>
public sealed class TournamentWidgetTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The default clock stands still at `Now`; a test that moves time passes its own and keeps the
    /// reference.
    /// </summary>
    private static EngineDriver Driver(FixedClock? clock = null)
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, clock ?? new FixedClock(Now));
        return driver;
    }

    /// <summary>
    /// Time already past counts as zero, not as a negative rest. Only the text is rounded: 90.5
    /// reads 30 seconds and 91.5 reads 32, while `Countdown` keeps the half. From an hour up, the
    /// seconds are left out.
    /// </summary>
    [Theory]
    [InlineData(-30.0, "Starts in 0s", 0.0)]
    [InlineData(90.5, "Starts in 1m 30s", 90.5)]
    [InlineData(91.5, "Starts in 1m 32s", 91.5)]
    [InlineData(3 * 3600 + 12 * 60, "Starts in 3h 12m", 3 * 3600 + 12 * 60)]
    public void A_countdown_writes_the_time_left_at_once_with_halves_to_even(double seconds, string text, double left)
    {
        var driver = Driver();
        var label = SceneObject.CreateWidget("Time", null, driver.Engine).AddComponent<Label>();
        var timer = label.SceneObject.AddComponent<GUITimer>();

        // No frame is stepped after this call, so the text must be written inside it.
        timer.StartCountdown("Starts in {0}", Now.UtcDateTime.AddSeconds(seconds), label);

        Assert.Equal(text, label.Text);
        Assert.Equal(TimeSpan.FromSeconds(left), timer.Countdown);
    }

    [Fact]
    public void A_running_countdown_ticks_each_second_and_a_stopped_one_keeps_its_last_text()
    {
        var clock = new FixedClock(Now);
        var driver = Driver(clock);
        var label = SceneObject.CreateWidget("Time", null, driver.Engine).AddComponent<Label>();
        var timer = label.SceneObject.AddComponent<GUITimer>();
        timer.StartCountdown("{0}", Now.UtcDateTime.AddSeconds(10), label);

        clock.Now += TimeSpan.FromSeconds(3);
        // Slightly more than a second, so that the one-second tick surely falls inside the step.
        // The clock has moved 3 of the 10 seconds, leaving 7.
        driver.StepSeconds(1.05f);
        Assert.Equal("7s", label.Text);

        timer.StopCountdown();
        clock.Now += TimeSpan.FromSeconds(3);
        driver.StepSeconds(1.05f);
        Assert.Equal("7s", label.Text);
        // Stopping freezes only the label. `Countdown` is still worked out from the clock: 10 - 3
        // - 3 = 4.
        Assert.Equal(TimeSpan.FromSeconds(4), timer.Countdown);
    }

    /// <summary>
    /// Records every address asked for, in order, and holds its answer back. Asking for an address
    /// again replaces its pending entry, so a test must answer the first request before repeating
    /// it.
    /// </summary>
    private sealed class Fetches
    {
        public readonly List<string> Asked = [];
        public readonly Dictionary<string, TaskCompletionSource<Picture?>> Pending = [];

        public Task<Picture?> Fetch(string url)
        {
            Asked.Add(url);
            var answer = new TaskCompletionSource<Picture?>();
            Pending[url] = answer;
            return answer.Task;
        }
    }

    private static (GUIUrlImage Image, Fetches Fetches, SceneObject Indicator, Picture Authored) UrlImage(EngineDriver driver)
    {
        var holder = SceneObject.CreateWidget("Icon", null, driver.Engine);
        var picture = holder.AddComponent<Image>();
        var authored = GeneratedPicture("authored");
        // Put in place before the loader is added, because this is the picture the loader must
        // return to when a fetch fails.
        picture.Picture = authored;
        var image = holder.AddComponent<GUIUrlImage>();
        var fetches = new Fetches();
        // Replaces the real download, so no test reaches the network.
        image.fetch = fetches.Fetch;
        image.loadingIndicator = SceneObject.CreateWidget("Spinner", null, driver.Engine);
        // Starts hidden, so a visible spinner later can only come from `LoadImage`.
        image.loadingIndicator.SetActive(false);
        driver.StepFrame();
        return (image, fetches, image.loadingIndicator, authored);
    }

    /// <summary>
    /// Four bytes for each of the 16 pixels. The content is irrelevant, since tests compare
    /// pictures by reference.
    /// </summary>
    private static Picture GeneratedPicture(string name) => new(name, 4, 4, new byte[4 * 4 * 4]);

    [Fact]
    public void A_web_picture_shows_after_its_answer_and_the_same_address_again_costs_nothing()
    {
        var driver = Driver();
        var (image, fetches, indicator, _) = UrlImage(driver);

        image.LoadImage("https://pictures.test/cup.png");
        driver.StepFrame();
        Assert.True(indicator.ActiveSelf);
        var cup = GeneratedPicture("cup");
        fetches.Pending["https://pictures.test/cup.png"].SetResult(cup);
        driver.StepFrame();

        Assert.False(indicator.ActiveSelf);
        Assert.Same(cup, image.image!.Picture);
        Assert.Equal("https://pictures.test/cup.png", image.loadedImageUrl);

        // `loadedImageUrl` already holds this address, so there is neither a second fetch nor a
        // spinner.
        image.LoadImage("https://pictures.test/cup.png");
        driver.StepFrame();
        Assert.Single(fetches.Asked);
        Assert.False(indicator.ActiveSelf);
    }

    [Fact]
    public void After_a_failed_fetch_the_earlier_address_is_no_longer_taken_as_shown()
    {
        var driver = Driver();
        var (image, fetches, indicator, authored) = UrlImage(driver);
        image.LoadImage("https://pictures.test/a.png");
        // Works without a frame in between only because `LoadImage` starts the fetch inside the
        // call; otherwise the lookup in `Pending` would throw.
        fetches.Pending["https://pictures.test/a.png"].SetResult(GeneratedPicture("a"));
        driver.StepFrame();

        image.LoadImage("https://pictures.test/b.png");
        fetches.Pending["https://pictures.test/b.png"].SetResult(null);
        driver.StepFrame();
        Assert.Same(authored, image.image!.Picture);
        Assert.Null(image.loadedImageUrl);
        Assert.False(indicator.ActiveSelf);

        // If the failure had left the address of a in place, this request would be skipped and the
        // authored picture would stay on screen.
        image.LoadImage("https://pictures.test/a.png");
        driver.StepFrame();
        Assert.Equal(["https://pictures.test/a.png", "https://pictures.test/b.png", "https://pictures.test/a.png"], fetches.Asked);
    }

    [Fact]
    public void A_hidden_web_picture_fetches_nothing_until_asked_again_while_shown()
    {
        var driver = Driver();
        var (image, fetches, _, _) = UrlImage(driver);
        image.SceneObject.SetActive(false);

        // A request made while hidden is dropped, not queued: showing the object again fetches
        // nothing until `LoadImage` is called once more.
        image.LoadImage("https://pictures.test/a.png");
        driver.StepFrame();
        Assert.Empty(fetches.Asked);

        image.SceneObject.SetActive(true);
        driver.StepFrame();
        Assert.Empty(fetches.Asked);
        image.LoadImage("https://pictures.test/a.png");
        driver.StepFrame();
        Assert.Single(fetches.Asked);
    }

    [Fact]
    public void A_navigate_button_deep_inside_a_screen_closes_that_screen_and_opens_its_target()
    {
        var driver = Driver();
        // The button sits three levels below the list, under two objects that are not screens, so
        // `parentScreen` must be found by climbing to the nearest `GUIScreen`.
        var list = SceneObject.CreateWidget("List", null, driver.Engine);
        var listScreen = list.AddComponent<GUIScreen>();
        var panel = SceneObject.CreateWidget("Panel", list);
        var inner = SceneObject.CreateWidget("Inner", panel);
        var hub = SceneObject.CreateWidget("Hub", null, driver.Engine);
        var hubScreen = hub.AddComponent<GUIScreen>();
        hub.SetActive(false);
        var button = SceneObject.CreateWidget("Open", inner);
        var press = button.AddComponent<Button>();
        button.AddComponent<GUINavigateButton>().navigateToScreen = hubScreen;
        driver.StepFrame();

        press.Press();

        Assert.Same(listScreen, button.GetComponent<GUINavigateButton>()!.parentScreen);
        Assert.False(list.ActiveSelf);
        // Only the screen object itself is switched off. The objects between keep their own active
        // flag, so they reappear when the screen is opened again.
        Assert.True(panel.ActiveSelf);
        Assert.True(inner.ActiveSelf);
        Assert.True(hub.ActiveSelf);
    }

    [Fact]
    public void A_timeline_step_shows_its_states_objects_keeps_one_listed_twice_and_fades_after_the_stage()
    {
        var driver = Driver();
        var root = SceneObject.CreateWidget("Step", null, driver.Engine);
        SceneObject Part(string name) => SceneObject.CreateWidget(name, root);
        var (waiting, running, done, both) = (Part("Waiting"), Part("Running"), Part("Done"), Part("Both"));
        var group = root.AddComponent<WidgetGroup>();
        var step = root.AddComponent<GUITimelineProgressHandler>();
        step.title = Part("Title").AddComponent<Label>();
        step.status = Part("Status").AddComponent<Label>();
        step.normalFontSize = 40;
        step.postProgressFontSize = 30;
        step.postProgressAlpha = 0.5f;
        // The null entries here and below must be skipped, not cause a failure.
        step.timelineCanvasGroups = [group, null];
        step.activateOnPreProgress = [waiting, null];
        step.activateOnInProgress = [running, both];
        // `both` is listed for two stages, so on entering the last one it must not end up switched
        // off as part of the stage being left.
        step.activateOnPostProgress = [done, both];
        // Names the visible parts in this fixed order, not in the order they were switched on.
        string Shown() => string.Join(' ', new[] { waiting, running, done, both }.Where(o => o.ActiveSelf).Select(o => o.Name));

        step.OnPreProgress();
        Assert.Equal("Waiting", Shown());
        step.OnInProgress();
        Assert.Equal("Running Both", Shown());
        Assert.Equal((40f, 1f), (step.title.FontSize, group.Alpha));

        step.OnPostProgress();
        Assert.Equal("Done Both", Shown());
        Assert.Equal((30f, 30f, 0.5f), (step.title.FontSize, step.status.FontSize, group.Alpha));
    }
}
