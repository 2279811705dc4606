/*
 * Tests small widgets one by one, mostly by adding the component to a bare object in an
 * AppTestHost, setting its fields, then running frames or calling its click method. The settings
 * line and the tournaments gate need real navigation, so they run the whole game through GameRun
 * and click by path. Several widgets read static state, such as PlayerSettingsJSON.Instance,
 * Fps.lastFpsTotAverage or Services.Realtime, which the tests fill before the widget acts.
 * Expected sizes, times and angles are worked out from the inputs given beside them.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Widgets;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI.Shell;

/// <summary>The one-purpose widgets: the outlined name, build and beta labels, the tournaments' gate, zoom, spin and hidden-object buttons.</summary>
public sealed class SmallWidgetTests
{
    /// <summary>
    /// The label sits on the same object and is added first, as the widget styles it. The setup
    /// runs before any frame, so its flags are in place when the widget first acts. Callers run the
    /// frames themselves.
    /// </summary>
    private static (AppTestHost Host, MyBoldText Text, Label Label) BoldText(Action<MyBoldText> setup, float fontSize = 40f)
    {
        var host = new AppTestHost();
        var holder = SceneObject.CreateWidget("Name", null, host.Engine);
        var label = holder.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = new Quillon.Engine.Geometry.Color(1f, 1f, 1f);
        var text = holder.AddComponent<MyBoldText>();
        setup(text);
        return (host, text, label);
    }

    /// <summary>
    /// All widths are for font size 40: very thin is 0.01 of it (0.4), medium 0.04 (1.6) and thick
    /// 0.08 (3.2). The shadow drops by a fifteenth of the size, and by twice that with the thick
    /// outline; it does not need an outline to appear.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 0.4f, 0f)]
    [InlineData(false, true, false, true, 1.6f, -40f / 15f)]
    [InlineData(false, false, true, true, 3.2f, -80f / 15f)]
    [InlineData(false, false, false, true, 0f, -40f / 15f)]
    public void An_outline_and_a_shadow_grow_with_the_font_and_the_outline_chosen(bool veryThin, bool medium, bool thick, bool shadow, float outlineWidth, float shadowY)
    {
        var (host, _, label) = BoldText(t =>
        {
            t.veryThinOutline = veryThin;
            t.mediumOutline = medium;
            t.thickOutline = thick;
            t.showShadow = shadow;
        });

        host.Frame();

        Assert.Equal(outlineWidth > 0f, label.HasOutline);
        if (outlineWidth > 0f)
        {
            Assert.Equal(outlineWidth, label.OutlineWidth, 4);
        }

        Assert.Equal(shadow, label.HasShadow);
        if (shadow)
        {
            Assert.Equal(new Vector2(0f, shadowY), label.ShadowOffset);
        }
    }

    /// <summary>
    /// The limit is the chosen rate less 20, or 40 when none is chosen: at 30 an average of 9 is
    /// too low and 11 is not. A low average must last, as 0.5 seconds is too short and 1.5 is
    /// enough. Low graphics turns the name plain at once whatever the average, and a replay keeps
    /// it styled even at 1.
    /// </summary>
    [Theory]
    [InlineData(30, false, false, 9f, 1.5, true)]
    [InlineData(30, false, false, 9f, 0.5, false)]
    [InlineData(30, false, false, 11f, 1.5, false)]
    [InlineData(0, false, false, 39f, 1.5, true)]
    [InlineData(60, true, false, 60f, 0.0, true)]
    [InlineData(30, false, true, 1f, 3.0, false)]
    public void A_gameplay_name_turns_plain_when_the_average_frame_rate_falls_20_below_the_one_chosen(int fps, bool lowGraphics, bool replay, float average, double seconds, bool plain)
    {
        var (host, text, label) = BoldText(t =>
        {
            t.isGameplayUsername = true;
            t.mediumOutline = true;
            t.showShadow = true;
        });
        PlayerSettingsJSON.Instance.fps = fps;
        PlayerSettingsJSON.Instance.lowGraphics = lowGraphics;
        GameWatchReplaySetup.Instance.WatchReplay = replay;
        Fps.lastFpsTotAverage = average;

        host.Frame();
        // Time passes in steps of 0.1 seconds. With 0 seconds the loop is skipped, so only the
        // single frame above can have turned the name plain.
        for (double t = 0; t < seconds; t += 0.1)
        {
            host.Frame(0.1);
        }

        Assert.Equal(fps > 0 ? fps - 20 : 40, text.minFpsGameplay);
        Assert.Equal(plain, text.inLowPerformance);
        // Turning plain also disables the component, so it ends its own work once the name is
        // simplified.
        Assert.Equal(plain, !text.Enabled);
        Assert.Equal(!plain, label.HasOutline && label.HasShadow);
        if (plain)
        {
            Assert.Equal(Quillon.Engine.Geometry.Color.Black, label.Color);
        }
    }

    /// <summary>
    /// The average of 1 is far below any limit used above, and 30 frames of one second run past the
    /// 20-second wait. The name staying styled is thus due to isGameplayUsername being unset, not
    /// to too little time.
    /// </summary>
    [Fact]
    public void A_name_outside_a_match_waits_twenty_seconds_and_never_turns_plain()
    {
        var (host, text, _) = BoldText(t => t.mediumOutline = true);
        Fps.lastFpsTotAverage = 1f;

        host.Frame();
        for (int i = 0; i < 30; i++)
        {
            host.Frame(1.0);
        }

        Assert.Equal(20f, text.waitTime);
        Assert.False(text.inLowPerformance);
    }

    [Fact]
    public void The_build_line_names_the_version_and_build_and_what_it_is_asked_to_add()
    {
        // The host is discarded because only the effects of constructing it are needed here.
        _ = new AppTestHost();
        PlayerJSON.Instance.username = "<ye>Quinn</ye>";

        Assert.Equal("v1.46.110 BUILD #146011001", BuildNumberText.Compose(false, false, false, false));
        string full = BuildNumberText.Compose(true, true, false, true);
        // The markup around the name is stripped. An empty id or server leaves its caption in
        // place with nothing after it.
        Assert.StartsWith("v1.46.110 BUILD #146011001 - Quinn ID: - NETWORK SERVER: ", full);
        // The memory figure differs between runs, so only its form and its place at the end are
        // checked.
        Assert.Matches(@" - RAM:\d+$", full);
    }

    [Fact]
    public void The_settings_screen_shows_the_build_line()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();

        run.Driver.Click("Canvas/TopBar/Right/Settings");

        Assert.Equal("v1.46.110 BUILD #146011001", run.Driver.TextOf("Canvas/Screens/Settings/Build/Text"));
    }

    /// <summary>
    /// Outside a beta build the whole object is destroyed, not just hidden, which is why the text
    /// is read only in the beta case.
    /// </summary>
    [Theory]
    [InlineData(true, "BETA #146011001")]
    [InlineData(false, null)]
    public void The_beta_label_reads_the_build_in_a_beta_build_and_goes_in_any_other(bool beta, string? shown)
    {
        var host = new AppTestHost();
        var holder = SceneObject.CreateWidget("Beta", null, host.Engine);
        var label = holder.AddComponent<BetaLabel>();
        label.label = holder.AddComponent<Label>();

        label.Show(beta);

        Assert.Equal(shown is not null, holder.IsAlive);
        if (shown is not null)
        {
            Assert.Equal(shown, label.label.Text);
        }
    }

    /// <summary>
    /// The tournaments scene is registered with a single plain object before the menus open, so
    /// that a scene change has somewhere to land. The caller must dispose the run.
    /// </summary>
    private static GameRun TournamentsRun()
    {
        var run = new GameRun();
        run.Driver.Engine.Scenes.Register(BetaUnlockBox.TournamentsScene, scene => new SceneObject("Tournaments", scene.Engine));
        run.Player();
        run.OpenMenus();
        return run;
    }

    /// <summary>
    /// Case is ignored, but the code must otherwise match in full. An empty setting opens for
    /// nothing, not even for an empty entry, so having no code configured keeps the gate shut.
    /// </summary>
    [Theory]
    [InlineData("Kite-77", "kite-77", true)]
    [InlineData("kite-77", "KITE-77", true)]
    [InlineData("kite-77", "kite-78", false)]
    [InlineData("kite-77", "", false)]
    [InlineData("", "", false)]
    [InlineData("", "vorn", false)]
    public void The_operators_beta_code_in_any_case_opens_the_tournaments_and_a_wrong_one_or_none_nothing(string setting, string code, bool opens)
    {
        using var run = TournamentsRun();
        run.Storage.SetString(BetaUnlockBox.CodeKey, setting);
        run.Driver.Click("Canvas/Screens/Home/Nav/Tournaments");
        run.Driver.StepFrames(3);
        // The click has led to the code box and not to the scene, so the unlock below is what
        // changes the scene.
        Assert.True(run.Driver.IsShown("Canvas/Screens/Tournaments/Beta/Code"));

        run.Driver.Find("Canvas/Screens/Tournaments/Beta/Code").GetComponent<InputField>()!.Text = code;
        run.Driver.Click("Canvas/Screens/Tournaments/Beta/Unlock");
        run.Driver.StepFrame();

        Assert.Equal(opens ? 1 : 0, run.Storage.GetInt("TOURNAMENTS_UNLOCKED"));
        Assert.Equal(opens ? BetaUnlockBox.TournamentsScene : MainUiManager.SceneName, run.Scene);
        if (opens)
        {
            // The current screen is set to Home although the unlock was clicked on the Tournaments
            // screen, so the menus do not come back to the code box.
            Assert.Equal((MainUiManager.SceneName, MainUiScreen.Home), (SceneChanger.prevScene, MainUiManager.currentScreen));
        }
    }

    /// <summary>
    /// Either flag alone is enough to skip the code box; no code is stored or typed here.
    /// </summary>
    [Theory]
    [InlineData("TOURNAMENTS_UNLOCKED")]
    [InlineData("DONT_SHOW_TOURNAMENT_BETA_PROMPT")]
    public void With_the_beta_open_the_way_leads_straight_to_the_tournaments(string key)
    {
        using var run = TournamentsRun();
        run.Storage.SetInt(key, 1);

        run.Driver.Click("Canvas/Screens/Home/Nav/Tournaments");
        run.Driver.StepFrame();

        Assert.Equal(BetaUnlockBox.TournamentsScene, run.Scene);
    }

    [Fact]
    public void The_zoom_button_cycles_its_levels_and_starts_again_at_the_first()
    {
        var host = new AppTestHost();
        var holder = SceneObject.CreateWidget("Zoom", null, host.Engine);
        // Kept inactive while the component gets its transform, because enabling it already
        // applies the starting scale of 0.43.
        holder.SetActive(false);
        var zoom = holder.AddComponent<ZoomOutButton>();
        zoom.rectTransform = holder.Transform;
        holder.SetActive(true);
        Assert.Equal(0.43f, holder.Transform.LocalScale.X);

        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            zoom.OnClick();
            seen.Add(holder.Transform.LocalScale.X);
        }

        // Six clicks pass through six levels, so the last one is back at the starting 0.43. The
        // scale jumps from the smallest, 0.21, to the largest, 0.75, along the way.
        Assert.Equal([0.4f, 0.35f, 0.25f, 0.21f, 0.75f, 0.43f], seen);
        Assert.Equal(new Vector3(0.43f), holder.Transform.LocalScale);
    }

    /// <summary>
    /// Disabling and enabling starts the count again. The click after that is the seventh in total
    /// but the first of the new count, so the object stays hidden until six more follow.
    /// </summary>
    [Fact]
    public void The_hidden_objects_come_from_the_seventh_click_since_the_button_was_enabled()
    {
        var host = new AppTestHost();
        var holder = SceneObject.CreateWidget("Secret", null, host.Engine);
        var hidden = SceneObject.CreateWidget("Hidden", null, host.Engine);
        hidden.SetActive(false);
        var button = holder.AddComponent<ButtonToEnableSecretObject>();
        button.objectsToEnable.Add(hidden);
        host.Frame();

        for (int i = 0; i < 6; i++)
        {
            button.OnClick();
        }

        Assert.False(hidden.ActiveSelf);
        holder.SetActive(false);
        holder.SetActive(true);
        button.OnClick();
        Assert.False(hidden.ActiveSelf);
        for (int i = 0; i < 6; i++)
        {
            button.OnClick();
        }

        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void A_spinning_decoration_turns_a_hundred_degrees_a_second_about_the_vertical()
    {
        var host = new AppTestHost();
        var spinner = new SceneObject("Spinner", host.Engine);
        spinner.AddComponent<Rotate>();
        // A frame of zero length lets the component start without any turning, so only the ten
        // timed frames count.
        host.Frame(0);

        for (int i = 0; i < 10; i++)
        {
            host.Frame(0.05);
        }

        // Ten frames of 0.05 seconds make half a second, which at 100 degrees a second is 50
        // degrees.
        Assert.Equal(50f, spinner.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void The_server_reset_reconnects_the_realtime_service_to_the_best_region()
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        var realtime = new SceneObject("Realtime", host.Engine).AddComponent<Darevev.Realtime>();
        // The button is given no reference to the service, so it must be published here before the
        // click.
        Darevev.Services.Realtime = realtime;
        // The first connection uses another user and region than those expected, so both values
        // checked below can only come from the click.
        realtime.Connect("someone", "eu");
        var button = new SceneObject("Reset", host.Engine).AddComponent<ResetServerButton>();

        button.OnClick();

        Assert.Equal((backend.PlayFabID, "none"), (realtime.UserID, realtime.Region));
    }
}
