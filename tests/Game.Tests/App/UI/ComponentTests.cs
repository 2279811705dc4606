/*
 * Checks single interface components on an EngineDriver, without starting the whole program. Each
 * test begins with Driver(), which starts a run with a player record and registers the sounds, and
 * then builds its component on a bare SceneObject or, where a size or a label matters, on a
 * Widget() under the canvas. Time moves only when the test steps frames, so delays and speeds can
 * be checked with narrow margins. Results are read from the component, from the driver's list of
 * played sounds, and from shared state such as PlayerJSON.Instance and MainUiManager.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments;

namespace Quillon.Game.Tests.App.UI;

/// <summary>The small components screens are built from: counters, timers, shakes, buttons, bars and collect effects.</summary>
public sealed class ComponentTests
{
    /// <summary>
    /// Starts the basketball edition, and the tests of edition-dependent components below count on
    /// that. The fixed clock keeps results from depending on the day they run.
    /// </summary>
    private static EngineDriver Driver()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, new FixedClock(new DateTimeOffset(2024, 5, 6, 12, 0, 0, TimeSpan.Zero)));
        SoundTemplates.Register(driver.Engine);
        // The value is thrown away: the read is there for its side effect, and it comes after
        // Register so that the templates are known by then.
        _ = Sounds.Instance.GS;
        return driver;
    }

    /// <summary>
    /// The canvas is looked up by name and made only if missing, so a test that asks for several
    /// widgets gets them all under one canvas.
    /// </summary>
    private static SceneObject Widget(EngineDriver driver, string name = "Widget")
    {
        var canvas = driver.Engine.Find("Canvas");
        if (canvas is null)
        {
            canvas = new SceneObject("Canvas", driver.Engine, widget: true);
            canvas.AddComponent<Canvas>();
        }

        var widget = SceneObject.CreateWidget(name, canvas);
        // The progress bar test counts on the width of 400: its expected values are shares of it.
        widget.RectTransform!.SizeDelta = new Vector2(400, 100);
        return widget;
    }

    /// <summary>
    /// The time follows from 10 steps at 35 a second: 10 / 35 is about 0.286 s, and the accepted
    /// range adds a frame or two on either side.
    /// </summary>
    [Fact]
    public void A_count_up_from_0_to_10_at_35_a_second_takes_about_0_29_s_and_never_shows_11()
    {
        var driver = Driver();
        var label = Widget(driver).AddComponent<Label>();
        var counter = label.SceneObject.AddComponent<CountUpText>();
        var shown = new List<string>();

        counter.CountUp(0, 10, playSound: true);
        double start = driver.Engine.Time.ScaledElapsed;
        while (label.Text != "10")
        {
            driver.StepFrame();
            // The text is noted on each frame, so even a value that showed for a single frame ends
            // up in the list.
            shown.Add(label.Text);
        }

        Assert.InRange(driver.Engine.Time.ScaledElapsed - start, 0.27, 0.32);
        // A further second shows that the counter has really stopped at its goal.
        driver.StepSeconds(1);
        Assert.Equal("10", label.Text);
        Assert.DoesNotContain("11", shown);
        // Distinct keeps the order of first appearance, so equality with the sorted list means
        // that the count never went back. The texts are parsed first because as strings "10" would
        // sort before "2".
        Assert.Equal(shown.Distinct().Select(int.Parse).Order(), shown.Distinct().Select(int.Parse));
        Assert.Contains(driver.SoundsPlayed, s => s.Clip == "noAmmo_highPitch" && s.Volume == 1f);
    }

    /// <summary>
    /// Stands in for the object a timer reports to. The timer is given only the scene object and
    /// can't know this private type, so the method is found by its name and its int parameter;
    /// renaming it would cut the link without a compile error.
    /// </summary>
    private sealed class Notified : Component
    {
        public List<int> Values { get; } = new();

        public void TimerComplete(int value) => Values.Add(value);
    }

    [Fact]
    public void A_three_second_timer_shows_the_time_left_then_tells_its_object_and_hides_itself()
    {
        var driver = Driver();
        var label = Widget(driver).AddComponent<Label>();
        // Written out in full because the short name can clash with System.Threading.Timer.
        var timer = label.SceneObject.AddComponent<Quillon.Game.App.UI.Components.Timer>();
        var notified = new SceneObject("Listener", driver.Engine).AddComponent<Notified>();
        timer.notifyObject = notified.SceneObject;

        // The 3 is the waiting time in seconds. The 7 is a value of the caller's choice, which
        // comes back as the argument of TimerComplete.
        timer.SetSecondsToWait(3, 7);
        var shown = new List<string> { label.Text };
        // The extra 0.01 s carries the clock just past each full second: the label is read at 0,
        // 1.01 and 2.01 s and shows 3, 2 and 1, and at 3.01 s the timer is done.
        driver.StepSeconds(1.01);
        shown.Add(label.Text);
        driver.StepSeconds(1);
        shown.Add(label.Text);
        Assert.Empty(notified.Values);
        driver.StepSeconds(1);

        // The expected texts come from the formatter itself, so this fixes which seconds are shown
        // and not how they are written.
        Assert.Equal([VxUtils.GetTimeFromSeconds(3, false), VxUtils.GetTimeFromSeconds(2, false), VxUtils.GetTimeFromSeconds(1, false)], shown);
        Assert.Equal([7], notified.Values);
        Assert.False(timer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first shake lasts 0.2 s. At 0.3 s it has been over for 0.1 s, so the next call is
    /// dropped; after another 0.5 s the gap is about 0.6 s and the third call is taken.
    /// </summary>
    [Fact]
    public void A_second_shake_within_half_a_second_of_the_last_one_ending_is_ignored()
    {
        var driver = Driver();
        var shaker = new SceneObject("Rim", driver.Engine).AddComponent<ShakeEffect>();
        driver.StepFrame();

        shaker.Shake(0.2f, 1f);
        driver.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, shaker.Transform.LocalPosition);
        shaker.Shake(0.2f, 1f);
        // A dropped call leaves no duration behind, so it can't start later by itself.
        Assert.Equal(0f, shaker.shakeDuration);
        driver.StepSeconds(0.5);
        shaker.Shake(0.2f, 1f);
        driver.StepFrame();

        Assert.NotEqual(Vector3.Zero, shaker.Transform.LocalPosition);
        // The strength of 1 limits how far the object may move from its rest position, and the
        // small surplus allows for rounding.
        Assert.True(shaker.Transform.LocalPosition.Length() <= 1.0001f);
    }

    [Fact]
    public void The_fifth_tap_of_the_hidden_skip_marks_the_tutorial_done_books_one_win_and_reopens_the_menus()
    {
        var driver = Driver();
        // The fifth tap asks for a scene change, so the scenes must be registered before it.
        SceneLoader.Register(driver.Engine);
        var skip = new SceneObject("Skip", driver.Engine).AddComponent<SkipTutorial>();

        for (int tap = 1; tap <= 4; tap++)
        {
            skip.Skip();
        }

        Assert.False(PlayerJSON.Instance.completedTutorial);
        skip.Skip();
        Assert.True(PlayerJSON.Instance.completedTutorial);
        Assert.Equal(1, PlayerJSON.Instance.totalWins);
        Assert.True(PlayerJSON.LoadViaJsonString(driver.Storage.GetString(PlayerJSON.playerPref)).completedTutorial);
        // No frame has been stepped since the tap, so the load is only requested and not yet
        // carried out.
        Assert.True(driver.Engine.Scenes.IsLoadPending);

        // A sixth tap, made while the load is still pending, must not book a second win.
        skip.Skip();
        Assert.Equal(1, PlayerJSON.Instance.totalWins);
    }

    /// <summary>
    /// A record with 0 wins gets 1 from the skip, as the test before this one shows. Here 5 stays 5
    /// and 2 stays 2, so existing wins are neither replaced by 1 nor raised.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void The_hidden_skip_keeps_the_real_wins_of_a_record_that_never_finished_the_tutorial(int wins)
    {
        var driver = Driver();
        SceneLoader.Register(driver.Engine);
        PlayerJSON.Instance.totalWins = wins;
        var skip = new SceneObject("Skip", driver.Engine).AddComponent<SkipTutorial>();

        for (int tap = 1; tap <= SkipTutorial.TapsNeeded; tap++)
        {
            skip.Skip();
        }

        Assert.True(PlayerJSON.Instance.completedTutorial);
        Assert.Equal(wins, PlayerJSON.LoadViaJsonString(driver.Storage.GetString(PlayerJSON.playerPref)).totalWins);
    }

    [Fact]
    public void A_screen_button_acts_from_its_minimum_click_on_and_the_play_button_reports_the_game_type()
    {
        var driver = Driver();
        var button = new SceneObject("Play", driver.Engine).AddComponent<ScreenButton>();
        button.screen = MainUiScreen.LoadingGameplay;
        button.backButtonDest = MainUiBackButtonDest.PrevScreen;
        // Clicks one and two only count. The third one acts.
        button.minClicks = 3;

        button.OnClick();
        button.OnClick();
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        button.OnClick();
        Assert.Equal((MainUiScreen.LoadingGameplay, MainUiBackButtonDest.PrevScreen), (MainUiManager.currentScreen, MainUiManager.currentBackButtonDest));
        // The fourth click acts as well, because the count does not start over after the third.
        // Four clicks thus give two of each event and two sounds.
        button.OnClick();

        var names = Quillon.Game.Backend.AnalyticsManager.Instance.Events.Select(e => e.Name).ToList();
        Assert.Equal(2, names.Count(n => n == "PlayButton_pvp"));
        Assert.Equal(2, names.Count(n => n == "PlayButton_FIRST_pvp"));
        Assert.Equal(2, driver.SoundsPlayed.Count(s => s.Clip == "select"));
    }

    [Fact]
    public void The_champion_buttons_do_nothing_in_the_basketball_edition()
    {
        var driver = Driver();
        var button = new SceneObject("Champions", driver.Engine).AddComponent<ScreenButton>();
        button.screen = MainUiScreen.Characters;
        driver.StepFrame();

        // Called directly and not through a click on the screen, so being hidden is not enough:
        // the button itself must refuse to change the screen.
        button.OnClick();

        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
    }

    /// <summary>
    /// 1.7 is cut to 1 and 0.4 is taken as it is. No frame is stepped before the check, so without
    /// animation the scale must be in place when SetFillPercentage returns.
    /// </summary>
    [Theory]
    [InlineData(1.7f, false, 1f)]
    [InlineData(0.4f, false, 0.4f)]
    public void A_fill_bar_set_at_once_takes_the_fraction_up_to_full(float fraction, bool animate, float scale)
    {
        var driver = Driver();
        var bar = Widget(driver).AddComponent<BarFillBox>();
        bar.fill = Widget(driver, "Fill").RectTransform;
        bar.animate = animate;

        bar.SetFillPercentage(fraction);

        Assert.Equal(scale, bar.fill!.LocalScale.X, 4);
        Assert.Equal(1f, bar.fill.LocalScale.Y);
    }

    [Fact]
    public void An_animated_fill_bar_grows_from_empty_at_1_05_a_second()
    {
        var driver = Driver();
        var bar = Widget(driver).AddComponent<BarFillBox>();
        bar.fill = Widget(driver, "Fill").RectTransform;
        bar.animate = true;

        bar.SetFillPercentage(0.8f);
        // An animated bar starts from empty whatever its goal, here 0.8, and grows only as frames
        // pass.
        Assert.Equal(0f, bar.fill!.LocalScale.X);
        driver.StepSeconds(0.5);

        // Half a second at 1.05 a second gives 0.525, with 0.03 allowed on either side for whole
        // frames.
        Assert.InRange(bar.fill.LocalScale.X, 0.5f * 1.05f - 0.03f, 0.5f * 1.05f + 0.03f);
        driver.StepSeconds(1);
        // The goal is reached after 0.8 / 1.05, about 0.76 s, so at 1.5 s the bar stands still. It
        // may pass 0.8 by the growth of one frame, 1.05 / 60 or 0.0175, but may not stop short of
        // it.
        Assert.InRange(bar.fill.LocalScale.X, 0.8f, 0.8f + 1.05f / 60f + 0.001f);
    }

    /// <summary>
    /// The expected size is (current / goal - 1) times the background's width of 400: 5 of 10 gives
    /// -0.5 * 400 = -200, a full bar gives 0 and an empty one -400.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0f)]
    [InlineData(0f, 10f, -400f)]
    [InlineData(5f, 10f, -200f)]
    public void A_progress_bar_shrinks_its_fill_by_the_missing_share_of_the_background(float current, float goal, float sizeDelta)
    {
        var driver = Driver();
        var bar = Widget(driver).AddComponent<ProgressBar>();
        // The bar's own rectangle serves as the background, so its width is the one Widget() sets.
        bar.barBg = bar.SceneObject.RectTransform;
        bar.barFill = Widget(driver, "Fill").RectTransform;
        bar.progressText = Widget(driver, "Text").AddComponent<Label>();
        bar.showGoal = true;

        bar.SetProgress(current, goal, "");

        Assert.Equal(sizeDelta, bar.barFill!.SizeDelta.X, 3);
        Assert.Equal(current + "/10", bar.progressText.Text);
    }

    /// <summary>
    /// The label starts at the total less what was added. With 3 added it goes from 7 over 8 and 9
    /// to 10, one chime for each step; with 0 added it starts at 10 and has no step to take.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void A_tally_counts_up_with_a_chime_per_step_and_a_tally_of_nothing_never_chimes(int added, int chimes)
    {
        var driver = Driver();
        var generator = Widget(driver).AddComponent<CollectEffectGenerator>();
        var label = Widget(driver, "Count").AddComponent<Label>();

        generator.TallyUp(label, 10, added, 0.2f, 0.1f);
        Assert.Equal((10 - added).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        driver.StepSeconds(1);

        Assert.Equal("10", label.Text);
        Assert.Equal(chimes, driver.SoundsPlayed.Count(s => s.Clip == "coin_glow" && s.Volume == 0.3f));
    }

    /// <summary>
    /// The chime belongs to the burst and not to each icon: three icons still give one chime, and a
    /// single icon gives none because there is no second one.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    public void A_burst_chimes_with_its_second_icon_so_one_icon_flies_silently(int count, int chimes)
    {
        var driver = Driver();
        var generator = Widget(driver).AddComponent<CollectEffectGenerator>();
        int made = 0;
        // The template is a factory that runs for each icon made, so counting its calls tells how
        // many icons the generator created.
        var icon = driver.Engine.Resources.RegisterTemplate("Test/Icon", e =>
        {
            made++;
            var root = SceneObject.CreateWidget("Icon", null, e);
            root.RectTransform!.SizeDelta = new Vector2(40, 40);
            var effect = root.AddComponent<CollectEffect>();
            effect.objToMove = root.Transform;
            effect.destinations = [Vector3.Zero, Vector3.Zero];
            effect.speeds = [4000f, 4000f];
            return root;
        });
        var chime = Sounds.Instance.GS!.coin_glow;

        generator.Generate(icon, count, new Vector3(100, 100, 0), chime);
        driver.StepSeconds(0.5);

        Assert.Equal(count, made);
        Assert.Equal(chimes, driver.SoundsPlayed.Count(s => s.Clip == "coin_glow" && s.Volume == 1f));
    }

    [Fact]
    public void A_flying_icon_pauses_before_each_later_leg_but_not_the_first_and_shrinks_away_at_the_end()
    {
        var driver = Driver();
        var canvas = Widget(driver, "Holder");
        var icon = SceneObject.CreateWidget("Icon", canvas);
        icon.RectTransform!.SizeDelta = new Vector2(40, 40);
        var effect = icon.AddComponent<CollectEffect>();
        effect.objToMove = icon.Transform;
        var start = icon.Transform.Position;
        // Three legs of 50 units each. At a speed of 1000 the flight itself is short, so a gap of
        // 0.35 s or more between two leg starts has to come from the pause.
        effect.destinations = [start + new Vector3(50, 0, 0), start + new Vector3(50, 50, 0), start + new Vector3(100, 50, 0)];
        effect.speeds = [1000f, 1000f, 1000f];
        effect.scaleAtEnd = 0.2f;
        var legStarts = new List<double>();
        // Starting at -1 makes the first frame count as a change, so legStarts[0] holds the start
        // of leg 0.
        int leg = -1;

        // The limit of 10 s ends the loop if the icon never goes away, and the IsAlive check below
        // then reports it.
        while (effect.IsAlive && driver.Engine.Time.ScaledElapsed < 10)
        {
            driver.StepFrame();
            if (effect.currentDest != leg)
            {
                leg = effect.currentDest;
                legStarts.Add(driver.Engine.Time.ScaledElapsed);
            }
        }

        Assert.False(effect.IsAlive);
        Assert.True(legStarts[1] - legStarts[0] < 0.2, "the first leg starts at once");
        Assert.True(legStarts[2] - legStarts[1] >= 0.35, "the second leg waits its pause");
        // The fourth entry is noted when currentDest moves to 3, one past the last index, so it
        // marks the end of the third leg.
        Assert.True(legStarts[3] - legStarts[2] >= 0.35, "the third leg waits its pause");
    }

    [Fact]
    public void The_support_mail_link_encodes_its_subject_and_values()
    {
        var driver = Driver();
        var player = PlayerJSON.Instance;
        player.playFabResultId = "ID 42&x=1";
        player.totalWins = 7;
        player.adRev = 0.25;
        var mail = new SceneObject("Mail", driver.Engine).AddComponent<EmailButton>();
        mail.addressAndroid = "support@quillon.games";
        mail.subject = "Help & feedback?";
        driver.StepFrame();

        // The & and = in the player's id would begin a new field of the link if left as they are,
        // so they must come out as %26 and %3D. The bracket also holds the wins (7) and the ad
        // revenue, written with a decimal point.
        Assert.Equal("mailto:support@quillon.games?Subject=Help%20%26%20feedback%3F(7%200%200%20a0%20r:0.25%20s:%20ID:%20ID%2042%26x%3D1)", mail.MailLink());
        Assert.True(Uri.TryCreate(mail.MailLink(), UriKind.Absolute, out var link) && link.Scheme == "mailto");
    }

    [Fact]
    public void A_web_button_opens_its_address_only_through_the_engines_opener_and_prefers_the_basketball_address()
    {
        var driver = Driver();
        var opened = new List<Uri>();
        // Replaces the engine's opener with a list, so the test opens no browser and sees each
        // address that gets through.
        driver.Engine.SetService(new Quillon.Engine.Platform.UrlOpener(opened.Add));
        var button = new SceneObject("Stream", driver.Engine).AddComponent<HrefButton>();
        button.addressAndroid = "https://kelvora.example/watch";
        button.addressAndroidBball = "https://quillon.example/watch";
        driver.StepFrame();

        button.OnClick();
        // Neither this address nor the file address below may reach the opener, so the list ends
        // with the one web address from the first click.
        button.SetUrl("javascript:alert(1)");
        button.OnClick();
        button.SetUrl("file:///etc/passwd");
        button.OnClick();

        Assert.Equal(["https://quillon.example/watch"], opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void The_support_id_label_shows_the_id_and_the_build()
    {
        var driver = Driver();
        PlayerJSON.Instance.playFabResultId = "ABC123";
        var mail = Widget(driver).AddComponent<EmailButton>();
        // No call here asks for the text. It is filled in by the end of the first frame, so the
        // label has to be assigned before that frame is stepped.
        mail.supportIdText = mail.SceneObject.AddComponent<Label>();
        driver.StepFrame();

        Assert.Equal("SUPPORT ID: ABC123 146011001", mail.supportIdText.Text);
    }

    [Fact]
    public void A_scene_changer_loads_its_scene_from_its_minimum_click_and_forgets_the_clicks_when_shown_again()
    {
        var driver = Driver();
        driver.Engine.Scenes.Register("Here", _ => { });
        driver.Engine.Scenes.Register("There", _ => { });
        driver.LoadScene("Here");
        var changer = new SceneObject("Changer", driver.Engine).AddComponent<SceneChanger>();
        changer.minClicks = 2;
        // Time stands still, as in a paused match. The last check shows that changing the scene
        // sets it running again.
        driver.Engine.Time.TimeScale = 0f;

        changer.GoToScene("There");
        // Hiding and showing the object drops the click made so far. The next click is therefore
        // the first of two again and starts no load.
        changer.SceneObject.SetActive(false);
        changer.SceneObject.SetActive(true);
        changer.GoToScene("There");
        Assert.False(driver.Engine.Scenes.IsLoadPending);
        changer.GoToScene("There");
        driver.StepFrame();

        Assert.Equal(("There", "Here"), (driver.ActiveScene, SceneChanger.prevScene));
        Assert.Equal(1f, driver.Engine.Time.TimeScale);
    }

    [Fact]
    public void Hidden_for_a_while_an_object_shows_again_and_a_timed_object_destroys_itself()
    {
        var driver = Driver();
        var target = new SceneObject("Target", driver.Engine);
        // The hider sits on an object of its own, so it stays active while its target is switched
        // off.
        var hider = new SceneObject("Hider", driver.Engine).AddComponent<DeactivateForXSeconds>();
        hider.objectToDeactivate = target;
        var timed = new SceneObject("Timed", driver.Engine).AddComponent<GameObjectDestroyer>();
        timed.maxSecondsAlive = 0.5f;

        hider.Deactivate(1f);
        // At 0.6 s the timed object has passed its 0.5 s and is gone, while the target still has
        // 0.4 s to wait. At 1.1 s the target is back.
        driver.StepSeconds(0.6);
        Assert.False(target.ActiveSelf);
        Assert.False(timed.IsAlive);
        driver.StepSeconds(0.5);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void A_sub_screen_goes_back_to_its_tournament_screen_and_forgets_the_launch_link()
    {
        var driver = Driver();
        var links = new SceneObject("Links", driver.Engine).AddComponent<ProcessDeepLinkMngr>();
        links.DeeplinkURL = "quillon://open?t=t&id=CUP";
        var screen = new SceneObject("Tournaments", driver.Engine).AddComponent<GUIScreen>();
        // Hidden at the start, so that its being active at the end can only come from Back().
        screen.SceneObject.SetActive(false);
        var sub = new SceneObject("Hub", driver.Engine).AddComponent<GUISubScreen>();

        // Without a screen to return to, Back() leaves the sub screen open, so the player is not
        // left with nothing on show.
        sub.Back();
        Assert.True(sub.SceneObject.ActiveSelf);
        sub.returnScreen = screen;
        sub.Back();

        Assert.Equal((true, false), (screen.SceneObject.ActiveSelf, sub.SceneObject.ActiveSelf));
        Assert.Null(links.DeeplinkURL);
    }

    /// <summary>
    /// Both rows run in the basketball edition that Driver() starts. The mark for basketball hides
    /// the object, and the mark for soccer has no effect there.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void An_object_marked_for_one_edition_hides_itself_there(bool hideForBasketball, bool hideForSoccer, bool hidden)
    {
        var driver = Driver();
        var hider = new SceneObject("Badge", driver.Engine).AddComponent<HiderBasedOnTitle>();
        hider.hideFotBasketball = hideForBasketball;
        hider.hideForSoccer = hideForSoccer;

        driver.StepFrame();

        Assert.Equal(!hidden, hider.SceneObject.ActiveSelf);
    }
}
