/*
 * Drives the name panel by typing and clicking, in the SetUsername scene opened by OpenNameScene
 * and on the rename screen inside the menus. A first name is taken at once and leads on to
 * practice, while a rename must be confirmed in a dialog and uses up a change. The outcome is read
 * from PlayerJSON.Instance, from storage and from the screen or scene that follows.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>Choosing and changing the user name, in the scene "SetUsername" and on the menus' rename screen.</summary>
public sealed class SetUsernameTests
{
    private const string Panel = "Canvas/SetUsername/Panel/";

    private static GameRun OpenNameScene(Action<PlayerJSON>? setup = null)
    {
        var run = new GameRun();
        // Runs once the GameRun exists and before the scene loads, so the panel opens on the
        // prepared record.
        setup?.Invoke(PlayerJSON.Instance);
        SceneLoader.FirstScene = false;
        run.Driver.LoadScene(SetUsernameScreen.SceneName);
        // Gives the panel time to open and focus its field before a test types into it.
        run.Driver.StepFrames(12);
        return run;
    }

    /// <summary>
    /// Blank text, and tags around nothing but a space, clean down to an empty name, which is
    /// refused. "Bot 3" is changed to "BOT 3!", but "bot 3" and "Bot 7" are kept: the comparison is
    /// case-sensitive and does not cover each numbered bot name.
    /// </summary>
    [Theory]
    [InlineData("   ", "")]
    [InlineData("<ye> </ye>", "")]
    [InlineData("Bot 3", "BOT 3!")]
    [InlineData("bot 3", "bot 3")]
    [InlineData("Bot 7", "Bot 7")]
    [InlineData("<b>Quinn</b>", "Quinn")]
    [InlineData("<ye>Quinn</ye>", "Quinn")]
    public void A_first_name_is_cleaned_refused_when_empty_and_kept_off_the_bots_names(string typed, string stored)
    {
        using var run = OpenNameScene();
        Assert.Equal("What is your name?", run.Driver.TextOf(Panel + "SubHeading"));
        Assert.True(run.Driver.Find(Panel + "Name").GetComponent<Quillon.Engine.Widgets.InputField>()!.IsFocused, "the name field is ready for typing");

        run.Driver.TypeInto(Panel + "Name", typed);

        Assert.Equal(stored, PlayerJSON.Instance.username);
        // A name taken gives the name panel's place to the practice page; none keeps the player at the name.
        run.Driver.StepFrame();
        Assert.Equal((stored.Length != 0, stored.Length == 0), (run.Driver.IsShown(GameRun.PracticePage + "Option"), run.Driver.IsShown(Panel + "Name")));
        // A first name does not use up a change.
        Assert.Equal(0, PlayerJSON.Instance.usernameNumChanges);
    }

    [Fact]
    public void A_first_name_opens_the_practice_page_whose_not_now_leads_through_the_transit_into_the_menus_on_the_practice_screen()
    {
        using var run = OpenNameScene(p => p.completedTutorial = true);

        // Enter would already submit the name, as the other tests rely on; leaving it out makes
        // the Confirm button do the work.
        run.Driver.TypeInto(Panel + "Name", "Quinn", pressEnter: false);
        run.Driver.Click(Panel + "Confirm");
        run.Driver.StepFrames(2);
        Assert.Equal(SetUsernameScreen.SceneName, run.Scene);
        Assert.Equal(["PRACTICE", "NOT NOW"], new[] { "Heading", "Later" }.Select(n => run.Driver.TextOf(GameRun.PracticePage + n)));
        Assert.False(run.Driver.IsShown(GameRun.PracticePage + "Home"));
        run.Driver.Click(GameRun.PracticePage + "Later");
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(2);

        Assert.Equal(MainUiScreen.PlayPracticeGame, MainUiManager.currentScreen);
        Assert.Contains("SET_USERNAME", run.EventNames);
        Assert.Equal("Quinn", PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).username);
    }

    /// <summary>
    /// Both rows lead to 60 wins: 45 + 15 and 40 + 20. The one change already used is what leaves
    /// none remaining.
    /// </summary>
    [Theory]
    [InlineData(45, "Win 15 more games to unlock additional username changes.")]
    [InlineData(40, "Win 20 more games to unlock additional username changes.")]
    public void A_player_with_no_changes_left_is_told_how_many_wins_unlock_the_next(int wins, string told)
    {
        using var run = OpenNameScene(p =>
        {
            p.username = "Quinn";
            p.usernameNumChanges = 1;
            p.totalWins = wins;
        });

        Assert.Equal("NO USERNAME CHANGES REMAINING", run.Driver.TextOf(Panel + "Heading").ToUpperInvariant());
        Assert.Equal(told, run.Driver.TextOf(Panel + "SubHeading"));
        Assert.True(run.Driver.Find(Panel + "Name").GetComponent<Quillon.Engine.Widgets.InputField>()!.ReadOnly);
    }

    [Fact]
    public void A_rename_asks_first_counts_one_change_and_goes_home()
    {
        using var run = new GameRun();
        var player = run.Player("Quinn", wins: 3);
        player.trophyLbVer = 1;
        // Added before the menus open, so the new display name can be seen arriving there.
        var backend = run.AddBackend();
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/Home/Player/Rename");
        run.Driver.StepFrames(12);
        const string panel = "Canvas/Screens/EditUsername/Panel/";
        Assert.Equal("CHANGE USERNAME?", run.Driver.TextOf(panel + "Heading").ToUpperInvariant());
        Assert.Equal("Quinn", run.Driver.TextOf(panel + "Name/Text"));

        run.Driver.TypeInto(panel + "Name", "<ye>Rex</ye>", pressEnter: false);
        // Set directly as well, so the field holds the tags whatever typing made of them; the
        // dialog must then show the cleaned "Rex".
        run.Driver.Find(panel + "Name").GetComponent<Quillon.Engine.Widgets.InputField>()!.Text = "<ye>Rex</ye>";
        run.Driver.Click(panel + "Confirm");
        run.Driver.StepFrames(12);
        // Confirm only opens the dialog; the record keeps the old name until Ok is clicked.
        Assert.Equal("Quinn", player.username);
        const string dialog = "Canvas/Icons/Popups/Dialog(Clone)/Panel/";
        Assert.Equal("Rex", run.Driver.TextOf(dialog + "Body"));

        run.Driver.Click(dialog + "Buttons/Ok");

        Assert.Equal(("Rex", 1), (player.username, player.usernameNumChanges));
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Contains("Rex", backend.DisplayNames);
        // The pattern fails both for a missing dialog and for one found but no longer alive, so
        // either counts as closed.
        Assert.False(run.Driver.Engine.Find("Canvas/Icons/Popups/Dialog(Clone)") is { IsAlive: true });
    }

    [Fact]
    public void Without_live_menus_a_name_is_written_for_the_menus_and_the_transit_opens_them()
    {
        using var run = OpenNameScene();
        // A bare manager that belongs to no loaded menu scene, so the name can only be left for
        // menus opened later.
        MainUiManager.Instance = new MainUiManager();
        // Without its practice page the name scene hands the first name to the menus' practice screen.
        run.Driver.Find("Canvas/SetUsername").GetComponent<EditUsername>()!.Screen_PlayPracticeGame = null;

        run.Driver.TypeInto(Panel + "Name", "Quinn");

        Assert.Equal(MainUiScreen.PlayPracticeGame, MainUiManager.currentScreen);
        Assert.NotNull(MainUiManager.Instance);
        Assert.NotEqual(SetUsernameScreen.SceneName, NextScene(run));
    }

    /// <summary>
    /// Steps a frame before reading the scene, since the change requested by the name panel may not
    /// show until then.
    /// </summary>
    private static string NextScene(GameRun run)
    {
        run.Driver.StepFrame();
        return run.Scene;
    }
}
