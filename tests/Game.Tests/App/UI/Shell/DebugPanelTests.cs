/*
 * Tests the debug tools at three depths: the parsing of launch arguments, whole menus run with
 * DebugPanel.Argument, and single components on a bare AppTestHost whose frames the test steps
 * itself. In the menus the panel is a child of the settings screen that stays inactive until the
 * build line has been clicked seven times, and its tools hang below it. The texts of the
 * statistics and of the link come from static Compose methods, which are mostly called directly.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Debug;
using Quillon.Game.Match;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;

namespace Quillon.Game.Tests.App.UI.Shell;

/// <summary>The debug panel of a debug run and its tools: match statistics, the link, foot trails and the wipe of local storage.</summary>
public sealed class DebugPanelTests
{
    private const string Settings = "Canvas/Screens/Settings/";

    /// <summary>
    /// The switch counts alone or after another switch with its value; with a single dash it is not
    /// the debug switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--debug" }, true)]
    [InlineData(new[] { "--edition", "soccer", "--debug" }, true)]
    [InlineData(new[] { "--edition", "soccer" }, false)]
    [InlineData(new[] { "-debug" }, false)]
    public void The_program_passes_the_debug_switch_to_the_game(string[] arguments, bool debug)
    {
        // Uses the game's own switch and flag lists, so this covers the whole way from the command
        // line to the arguments the panel looks at.
        var options = Quillon.Engine.Platform.LaunchOptions.Parse(arguments, Quillon.Game.App.Startup.GameStartup.Switches, Quillon.Game.App.Startup.GameStartup.Flags);

        Assert.Equal(debug, DebugPanel.IsDebugRun(options.GameArguments));
    }

    [Fact]
    public void The_debug_switch_takes_no_value()
    {
        // A flag given a value fails while parsing, before any game starts, and the message has to
        // name the flag.
        var error = Assert.Throws<FormatException>(() => Quillon.Engine.Platform.LaunchOptions.Parse(["--debug=yes"], Quillon.Game.App.Startup.GameStartup.Switches, Quillon.Game.App.Startup.GameStartup.Flags));

        Assert.Contains("--debug", error.Message);
    }

    [Fact]
    public void Without_the_debug_switch_the_settings_screen_has_no_panel_and_the_build_line_opens_nothing()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        run.Driver.Click("Canvas/TopBar/Right/Settings");

        var screen = run.Driver.Find("Canvas/Screens/Settings");
        Assert.Null(screen.Transform.Find("Debug"));
        // Inactive objects are included because a closed panel is inactive; a search of active
        // ones alone would pass even if the editor were there.
        Assert.Empty(screen.GetComponentsInChildren<PlayerJSONEditor>(includeInactive: true));
        Assert.False(run.Driver.Find(Settings + "Build").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void In_a_debug_run_the_seventh_click_on_the_build_line_opens_the_panel_and_its_close_hides_it()
    {
        using var run = new GameRun(arguments: DebugPanel.Argument);
        run.Player();
        run.OpenMenus();
        run.Driver.Click("Canvas/TopBar/Right/Settings");
        // The panel is already there while closed: Transform.Find reaches inactive children.
        Assert.NotNull(run.Driver.Find("Canvas/Screens/Settings").Transform.Find("Debug"));

        for (int i = 0; i < 6; i++)
        {
            run.Driver.Click(Settings + "Build");
        }

        // Engine.Find passes over inactive objects, so null here means still closed after six
        // clicks, not missing.
        Assert.Null(run.Driver.Engine.Find(Settings + "Debug"));
        run.Driver.Click(Settings + "Build");
        run.Driver.StepFrames(12);
        Assert.True(run.Driver.IsShown(Settings + "Debug/Panel/Editor/Field"));
        Assert.StartsWith("Application.absoluteURL: ", run.Driver.TextOf(Settings + "Debug/Panel/Tools/Link"));

        run.Driver.Click(Settings + "Debug/Panel/Close");
        Assert.Null(run.Driver.Engine.Find(Settings + "Debug"));
    }

    [Fact]
    public void The_panel_wipes_local_storage_and_opens_the_match_statistics_on_the_seventh_click()
    {
        using var run = new GameRun(arguments: DebugPanel.Argument);
        run.Player();
        run.OpenMenus();
        run.Driver.Click("Canvas/TopBar/Right/Settings");
        var panel = run.Driver.Find("Canvas/Screens/Settings").Transform.Find("Debug")!.Owner;
        // Opened directly rather than by seven clicks on the build line, so this test depends only
        // on the tools inside.
        panel.SetActive(true);
        run.Driver.StepFrames(12);
        Assert.Null(run.Driver.Engine.Find(Settings + "Debug/Panel/Tools/StatsBox"));

        for (int i = 0; i < 7; i++)
        {
            run.Driver.Click(Settings + "Debug/Panel/Tools/Stats");
        }

        // No match has been played in this run, so there are no results and the box says so
        // instead of listing players.
        Assert.Equal("ERROR: GameResultsSetup.Instance is NULL", run.Driver.TextOf(Settings + "Debug/Panel/Tools/StatsBox/Content/Text"));
        // A key of no settings or player record shows that the wipe is not limited to the game's
        // own entries.
        run.Storage.SetInt("SOMETHING", 3);
        run.Driver.Click(Settings + "Debug/Panel/Tools/Delete");
        Assert.False(run.Storage.HasKey("SOMETHING"));
        Assert.False(run.Storage.HasKey(PlayerJSON.playerPref));
    }

    [Fact]
    public void The_statistics_show_on_the_seventh_click_only_or_at_once_when_the_settings_ask()
    {
        var host = new AppTestHost();
        var holder = new SceneObject("Stats", host.Engine);
        var box = new SceneObject("Box", host.Engine);
        var stats = holder.AddComponent<PlayerStatsDebug>();
        stats.box = box;
        // The first frame runs the component's start, which hides the box that was created active.
        host.Frame();
        Assert.False(box.ActiveSelf);

        for (int i = 1; i <= 9; i++)
        {
            stats.Click();
            Assert.Equal(i == 7, box.ActiveSelf);
            // Closed again after each click, so the box can only be open if that very click opened
            // it: the seventh does, the eighth and ninth do not.
            box.SetActive(false);
        }

        PlayerSettingsJSON.Instance.showPlayerOverlayDebug = true;
        // A second component is needed because the setting is looked at on starting, and the first
        // has already started. Its box is closed by hand beforehand, so being open after the frame
        // is the component's doing.
        var shown = new SceneObject("Shown", host.Engine).AddComponent<PlayerStatsDebug>();
        shown.box = new SceneObject("ShownBox", host.Engine);
        shown.box.SetActive(false);
        host.Frame();
        Assert.True(shown.box.ActiveSelf);
    }

    /// <summary>
    /// Each row gets one check further: no results at all, results without a player list, then a
    /// list with nobody in it. The missing ball statistics in the last two are not reached.
    /// </summary>
    public static TheoryData<GameResultsSetup?, string> Missing => new()
    {
        { null, "ERROR: GameResultsSetup.Instance is NULL" },
        { new GameResultsSetup(GameResultsSetup.GameResultType.Won, 60, null, null, null), "ERROR: PlayerStats is NULL" },
        { new GameResultsSetup(GameResultsSetup.GameResultType.Won, 60, [], null, null), "ERROR: PlayerStats.Count is 0" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void Missing_statistics_are_said_in_the_text(GameResultsSetup? results, string text)
    {
        Assert.Equal(text, PlayerStatsDebug.Compose(results));
    }

    [Fact]
    public void The_statistics_list_each_player_in_his_sides_colour_with_the_weighted_counts()
    {
        // The counts are chosen to show the weights: 2 assists give 150, so 75 each; 1 tackle
        // gives 35; 4 seconds of defending give 2, half a point each. An own goal costs 50.
        var local = new PlayerStats { IsLocal = true, PlayerName = "Quinn", NumAssists = 2, NumTackles = 1, SecondsDefending = FP.FromInt(4) };
        var opponent = new PlayerStats { PlayerName = "Rex", NumOwnGoals = 1 };
        // The raw number carries 16 fraction bits, so 98304 / 65536 is 1.5, while a whole number
        // such as 2 prints without decimals.
        var ball = new OrbStats { SecondsPossessedByTeam0 = FP.FromRaw(98304), SecondsPossessedByTeam1 = FP.FromInt(2) };

        string text = PlayerStatsDebug.Compose(new GameResultsSetup(GameResultsSetup.GameResultType.Won, 90, [local, opponent], ball, "m1"));

        Assert.StartsWith("\nSecondsPossessedByTeam0: 1.5\nSecondsPossessedByTeam1: 2", text);
        // Neither record is given a team; the one marked IsLocal comes out blue with the added
        // mark, the other red.
        Assert.Contains("<color=blue><b>Quinn (LOCAL)</b>", text);
        Assert.Contains("\nNumAssists: 2: 150", text);
        Assert.Contains("\nNumTackles: 1: 35", text);
        Assert.Contains("\nSecondsDefending: 4: 2", text);
        // The expected total is asked of the record itself, so this checks that the text prints
        // it, not that the sum is right. The closing tag shows it is the last line of the player's
        // block.
        Assert.Contains("\n debug: " + local.GetMvpPoints().ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>", text);
        Assert.Contains("<color=red><b>Rex</b>", text);
        Assert.Contains("\nNumOwnGoals: 1: -50", text);
    }

    [Fact]
    public void The_link_text_names_the_launch_address_and_its_parameters()
    {
        using var run = new GameRun(link: "quillon://open?t=w&id=settings");
        run.Player();
        run.OpenMenus();

        // The text puts id before t, although the link has them the other way round.
        Assert.Equal("Application.absoluteURL: quillon://open?t=w&id=settings id: settings t: w", DevText.Compose());
        // Dropping the link handler loses the parameters but not the address, which the text still
        // names in front of the message.
        Quillon.Game.App.Startup.ProcessDeepLinkMngr.ResetForNewRun();
        Assert.Equal("Application.absoluteURL: quillon://open?t=w&id=settings ProcessDeepLinkMngr.Instance is null", DevText.Compose());
    }

    [Fact]
    public void The_foot_trail_switch_looks_for_trails_every_two_seconds_until_some_appear()
    {
        var host = new AppTestHost();
        var toggle = new SceneObject("Toggle", host.Engine).AddComponent<ToggleFootTrail>();
        host.Frame();
        // Fifty frames of 0.1 make five seconds, long enough for searches to come up empty; the
        // component must go on looking afterwards.
        for (int i = 0; i < 50; i++)
        {
            host.Frame(0.1);
        }

        Assert.False(toggle.found);
        // The switch can be turned on before there is a trail to act on.
        toggle.ToggleFootTrails();
        Assert.True(toggle.active);
        var trail = new SceneObject("Trail", host.Engine) { Tag = ToggleFootTrail.Tag };
        // Twenty frames of 0.1 make two seconds, a full interval, so one search falls within them.
        // It finds the trail by its tag.
        for (int i = 0; i < 20; i++)
        {
            host.Frame(0.1);
        }

        Assert.True(toggle.found);
        toggle.ToggleFootTrails();
        Assert.False(toggle.active);
        Assert.False(trail.ActiveSelf);
    }

    [Fact]
    public void The_debug_controller_shows_the_foot_trail_switch_when_the_settings_ask()
    {
        var host = new AppTestHost();
        PlayerSettingsJSON.Instance.showFootTrailToggle = true;
        var toggle = new SceneObject("FootToggle", host.Engine);
        toggle.SetActive(false);
        var holder = new SceneObject("Debug", host.Engine);
        // Kept inactive while the component is added and given its toggle; otherwise it could
        // start before the field is set. Activating it below runs the start-up at once, without a
        // frame.
        holder.SetActive(false);
        holder.AddComponent<DebugController>().toggleFoot = toggle;

        holder.SetActive(true);

        Assert.True(toggle.ActiveSelf);
    }
}
