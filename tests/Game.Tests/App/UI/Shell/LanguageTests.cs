/*
 * Checks the language screen at three depths: the cell arithmetic alone, the screen built by
 * itself from its authored layout, and the whole game driven by clicks. The middle tests keep one
 * order: BuildScreen returns an inactive root, Languages puts a table on the engine,
 * MainUiScreens.AttachLanguage wires the root, and activating it followed by a frame gives the
 * grid that is inspected. The clicked tests go through GameRun and read the outcome from the
 * labels, the player storage, the log and the static state of MainUiManager.
 * PlayerSettingsJSON.Instance holds the chosen language in both kinds, so a test that depends on
 * it sets it before the screen is shown.
 */
using System.Numerics;
using Quillon.Engine.Layouts;
using Quillon.Engine.Localization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Languages;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI.Shell;

/// <summary>The language screen: the grid from its placeholders, the mark of the current language, and the confirmed change.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// Full path for the driver's clicks; each button's object is found under it by its language
    /// name, as in Grid + "Spanish".
    /// </summary>
    private const string Grid = "Canvas/Screens/Language/Grid/Content/";

    /// <summary>
    /// Cells fill row by row: the row is the whole quotient of place by columns and the column is
    /// the remainder, so place 5 in 2 columns gives row 2, column 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 0)]
    [InlineData(2, 3, 0, 2)]
    [InlineData(3, 3, 1, 0)]
    [InlineData(4, 3, 1, 1)]
    [InlineData(5, 2, 2, 1)]
    public void A_language_sits_in_the_row_and_column_of_its_place_in_the_list(int i, int columns, int row, int column)
    {
        Assert.Equal((row, column), LanguagesDisplay.CellOf(i, columns));
    }

    /// <summary>The authored language screen with its placeholders replaced by <paramref name="placeholders"/> of its own.</summary>
    private static (AppTestHost Host, SceneObject Root) BuildScreen(params float[] placeholders)
    {
        var host = new AppTestHost();
        MenuTemplates.Register(host.Engine);
        string authored = File.ReadAllText(Path.Combine(GameHost.DataRoot(), "ui", MainUiScreens.LanguageLayout + ".json"));
        var tree = System.Text.Json.Nodes.JsonNode.Parse(authored)!;
        // The authored file lists the placeholders directly as children of "Grid", whereas the
        // built tree is searched at "Grid/Content". Single makes the set-up throw if the layout
        // has no child called "Grid" or more than one.
        var content = tree["children"]!.AsArray().Single(n => (string?)n!["name"] == "Grid")!["children"]!.AsArray();
        content.Clear();
        for (int i = 0; i < placeholders.Length; i++)
        {
            // In this raw string only doubled braces insert values; single ones are JSON. The
            // placeholders differ in name and x alone, so the horizontal distance between them is
            // what a test controls through its arguments.
            content.Add(System.Text.Json.Nodes.JsonNode.Parse($$"""
                { "name": "Placeholder{{i}}", "kind": "group", "anchor": "top", "pivot": [0.5, 0.5], "position": [{{placeholders[i]}}, -100], "size": [300, 100], "ignoreLayout": true }
                """));
        }

        var document = LayoutDocument.Parse(tree.ToJsonString(), "test-language", GameHost.Layouts.Theme);
        var canvas = SceneObject.CreateWidget("Canvas", null, host.Engine);
        canvas.AddComponent<Canvas>();
        var root = document.Build(host.Engine, canvas);
        // Left inactive so that a test can set languages and settings and attach the screen's
        // behaviour before its first activation.
        root.SetActive(false);
        return (host, root);
    }

    /// <summary>
    /// The order of the names matters: it is the order in which the buttons are expected, and so
    /// decides each language's cell.
    /// </summary>
    private static LocalizationTable Languages(AppTestHost host, params string[] names)
    {
        var table = new LocalizationTable();
        foreach (var name in names)
        {
            table.AddLanguage(name);
        }

        host.Engine.Localization = table;
        return table;
    }

    /// <summary>
    /// Three placeholders 400 apart give three columns and a row step of 400 / 2.5 = 160. Five
    /// languages therefore fill one row and start a second at y = -100 - 160 = -260.
    /// </summary>
    [Fact]
    public void Each_further_row_is_lower_by_the_columns_spacing_over_two_and_a_half()
    {
        var (host, root) = BuildScreen(-400, 0, 400);
        Languages(host, "English", "Spanish", "French", "German", "Italian");
        MainUiScreens.AttachLanguage(root, "test-language");

        root.SetActive(true);
        host.Frame();

        var content = LayoutLibrary.Node(root, "Grid/Content");
        var buttons = content.GetComponentsInChildren<LanguageButton>();
        Assert.Equal(["English", "Spanish", "French", "German", "Italian"], buttons.Select(b => b.language));
        Assert.Equal(["English", "Spanish", "French", "German", "Italian"], buttons.Select(b => b.text!.Text));
        // Language 4: column 1, row 1, one row step (400 / 2.5) below the first row.
        Assert.Equal(new Vector2(0, -100 - 160), buttons[4].SceneObject.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(-400, -100 - 160), buttons[3].SceneObject.RectTransform!.AnchoredPosition);
        // The second row's centre lies 260 below the top and a cell of height 100 reaches another
        // 50 down, so a content shorter than 310 would cut that row off.
        Assert.True(content.RectTransform!.Size.Y >= 100 + 160 + 50, "the content holds the second row");

        // Showing the screen again builds the grid afresh, keeping the placeholders.
        root.SetActive(false);
        root.SetActive(true);
        host.Frame();
        // Five and not ten: the buttons of the first showing must be gone. The placeholders have
        // to survive, since the next build takes its columns from them again.
        Assert.Equal(5, content.GetComponentsInChildren<LanguageButton>().Count);
        Assert.Equal(3, content.Transform.Children.Count(c => c.Owner.Name.StartsWith("Placeholder", StringComparison.Ordinal) && c.Owner.IsAlive));
    }

    /// <summary>
    /// The row step comes from the distance between columns, which a single placeholder cannot
    /// give. The refusal comes from AttachLanguage itself, with the root still inactive, and names
    /// both the layout and the count found.
    /// </summary>
    [Fact]
    public void A_grid_with_one_placeholder_is_refused_when_the_screen_is_built()
    {
        var (_, root) = BuildScreen(0);

        var error = Assert.Throws<InvalidDataException>(() => MainUiScreens.AttachLanguage(root, "test-language"));

        Assert.Contains("\"test-language\"", error.Message);
        Assert.Contains("at least two", error.Message);
        Assert.Contains("has 1", error.Message);
    }

    /// <summary>
    /// The mark and the question use different comparisons. With nothing stored, English is marked
    /// as current, yet clicking it still asks, because the click is compared with the stored empty
    /// text and not with the language shown.
    /// </summary>
    [Theory]
    [InlineData("", "English", true)]
    [InlineData("", "Spanish", true)]
    [InlineData("Spanish", "Spanish", false)]
    [InlineData("Spanish", "English", true)]
    public void The_current_language_is_marked_and_only_another_than_the_stored_one_asks(string stored, string clicked, bool asks)
    {
        var (host, root) = BuildScreen(-300, 300);
        Languages(host, "English", "Spanish");
        PlayerSettingsJSON.Instance.language = stored;
        MainUiScreens.AttachLanguage(root, "test-language");
        root.SetActive(true);
        host.Frame();

        var buttons = LayoutLibrary.Node(root, "Grid/Content").GetComponentsInChildren<LanguageButton>();
        string current = stored.Length > 0 ? stored : "English";
        foreach (var button in buttons)
        {
            var colour = button.GetComponent<Image>()!.Color;
            // Comparing two booleans checks both directions: the current language's button must
            // have the active colour and the others must not.
            Assert.Equal(button.language == current, colour == button.activeColor);
        }

        buttons.Single(b => b.language == clicked).OnClick();

        var display = root.GetComponent<LanguagesDisplay>()!;
        Assert.Equal(asks, display.confirmBox!.ActiveSelf);
        // Without a question the pending language stays empty, so nothing is left over for a later
        // confirmation.
        Assert.Equal(asks ? clicked : string.Empty, display.confirmLanguage);
    }

    [Fact]
    public void Confirming_stores_the_language_switches_the_texts_and_reopens_the_menus_at_home()
    {
        using var run = new GameRun();
        run.Player();
        // The real translations are loaded before the menus open, because the assertions below
        // read translated labels from them.
        run.Driver.Engine.Localization = LocalizationTable.LoadFolder(Path.Combine(GameHost.DataRoot(), "localization"));
        run.OpenMenus();
        run.Driver.Click("Canvas/TopBar/Right/Settings");
        Assert.Equal("English", run.Driver.TextOf("Canvas/Screens/Settings/Bottom/Language/Current"));
        run.Driver.Click("Canvas/Screens/Settings/Bottom/Language");
        run.Driver.StepFrames(12);

        run.Driver.Click(Grid + "Spanish");
        run.Driver.StepFrames(12);
        // A language is named as its speakers write it, in whatever language the game shows.
        Assert.Equal("Español", run.Driver.TextOf("Canvas/Screens/Language/Confirm/Panel/Language"));
        Assert.Equal("Français", run.Driver.TextOf(Grid + "French/Label"));
        run.Driver.Click("Canvas/Screens/Language/Confirm/Panel/Buttons/Yes");

        Assert.Equal("Spanish", PlayerSettingsJSON.Instance.language);
        // Parsing the stored text again shows that the choice was written to storage and not
        // merely changed on the instance in memory.
        Assert.Equal("Spanish", PlayerSettingsJSON.LoadViaJsonString(run.Storage.GetString(PlayerSettingsJSON.playerPref)).language);
        Assert.Equal("Spanish", run.Driver.Engine.Localization.CurrentLanguage);
        Assert.Contains("CHANGE LANGUAGE TO: Spanish", run.Driver.LogMessages);
        // Confirming loads the menu scene anew. The labels are read only after that, when they
        // have been built with the new language.
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(3);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Equal("JUGAR", run.Driver.TextOf("Canvas/Screens/Home/Play/Label"));
        run.Driver.Click("Canvas/TopBar/Right/Settings");
        Assert.Equal("Español", run.Driver.TextOf("Canvas/Screens/Settings/Bottom/Language/Current"));
    }

    [Fact]
    public void Cancelling_hides_the_question_and_changes_nothing()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        // The language screen is opened directly here, without passing through the settings, so
        // the destination of the back button is set by hand first.
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.Language);
        run.Driver.StepFrames(12);
        run.Driver.Click(Grid + "Spanish");
        run.Driver.StepFrames(12);

        run.Driver.Click("Canvas/Screens/Language/Confirm/Panel/Buttons/Cancel");

        // Find is expected to return null for the hidden box, so this checks that the box is no
        // longer shown. The stored language stays empty because none was confirmed in this run.
        Assert.Null(run.Driver.Engine.Find("Canvas/Screens/Language/Confirm"));
        Assert.Equal(string.Empty, PlayerSettingsJSON.Instance.language);
        Assert.Equal(MainUiManager.SceneName, run.Scene);
    }
}
