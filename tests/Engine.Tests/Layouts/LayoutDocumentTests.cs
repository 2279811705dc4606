/*
 * Exercises layouts from JSON text to live widgets. LayoutDocument.Parse checks the text against a
 * theme, Build creates the scene objects under a canvas, and LayoutLibrary finds nodes by path or
 * loads whole folders of documents. Most tests share one menu text and a small theme, and the
 * error cases are made by swapping one snippet of that text. The last tests use a LayoutLibrary
 * over the authored folder or a temporary one, including eight threads loading from the same
 * library.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Localization;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Themes;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Tests.Layouts;

public sealed class LayoutDocumentTests
{
    /// <summary>
    /// BadLayouts searches this text for exact snippets, spaces included, so a change of wording or
    /// spacing here has to be repeated in its rows. A snippet must also stay unique, because
    /// Replace changes every occurrence and the error might then name another node.
    /// </summary>
    private const string Menu = """
        {
          "name": "Menu", "kind": "group", "anchor": "stretch", "transition": "rise",
          "children": [
            { "name": "Panel", "kind": "panel", "anchor": "top-left", "position": [40, -60], "size": [600, 500],
              "layout": { "spacing": "m", "padding": 24 },
              "children": [
                { "name": "Title", "kind": "label", "size": [0, 80], "term": "Play", "upper": true },
                { "name": "Play", "kind": "button", "size": [0, 100], "text": "GO" },
                { "name": "Off", "kind": "button", "size": [0, 100], "text": "LATER", "interactable": false }
              ] },
            { "name": "List", "kind": "scroll", "anchor": "stretch", "inset": [700, 40, 40, 40],
              "children": [ { "name": "Row", "kind": "panel", "size": [0, 120] } ] },
            { "name": "Hidden", "kind": "label", "anchor": "bottom", "size": [300, 40], "text": "secret", "active": false }
          ]
        }
        """;

    /// <summary>
    /// The theme has to define the styles that the nodes of Menu use, such as those for panels,
    /// buttons and labels, since a style name that isn't found is an error.
    /// </summary>
    private static Theme SmallTheme() => Theme.Load(ThemeTests.Small, "small.json");

    /// <summary>
    /// Returns a root that has been built and stepped once. The table is plugged in and its
    /// language chosen before the build, so texts that come from a term appear in the wanted
    /// language from the start.
    /// </summary>
    private static (EngineDriver Driver, SceneObject Root) Build(string json = Menu, string language = "English")
    {
        var driver = new EngineDriver();
        var table = new LocalizationTable();
        table.AddLanguage("English");
        table.AddLanguage("Spanish");
        table.Add("Play", "English", "Play");
        table.Add("Play", "Spanish", "Jugar");
        driver.Engine.Localization = table;
        table.CurrentLanguage = language;
        var document = LayoutDocument.Parse(json, "menu", SmallTheme());
        var canvas = SceneObject.CreateWidget("Canvas", null, driver.Engine);
        canvas.AddComponent<Canvas>();
        var root = document.Build(driver.Engine, canvas);
        // One frame runs before any caller measures the widgets, so the positions checked below
        // are those that hold after a full step.
        driver.StepFrame();
        return (driver, root);
    }

    [Fact]
    public void A_layout_builds_its_nodes_in_place_with_their_styles_and_texts()
    {
        var (driver, root) = Build(language: "Spanish");

        var panel = LayoutLibrary.Node(root, "Panel");
        // Y grows upward on a canvas 1080 high, while the authored position counts down from the
        // top. The panel's top edge is 1080 - 60 = 1020 and its bottom edge 1020 - 500 = 460.
        Assert.Equal(new Rect(40, 1080 - 60 - 500, 600, 500), panel.RectTransform!.WorldRect);
        var image = panel.GetComponent<Image>()!;
        // The node names no style, so its look comes from the theme's "panel" style, whose radius
        // "m" is 20.
        Assert.Equal(20f, image.CornerRadius);
        Assert.True(image.HasShadow);
        // The term is translated first and put in upper case afterwards: "Play" becomes "Jugar",
        // then "JUGAR".
        Assert.Equal("JUGAR", LayoutLibrary.Get<Label>(root, "Panel/Title").Text);

        // The panel's list places its children from its top, 24 in and 24 apart.
        var play = LayoutLibrary.Get<Button>(root, "Panel/Play");
        // The left edge is 40 + 24 = 64, and the authored width of 0 gives way to the panel's
        // inner width, 600 - 2 * 24 = 552. Going down from the panel's top at 1020, padding 24,
        // title 80, spacing 24 and the button's own 100 leave its bottom edge at 792.
        Assert.Equal(new Rect(64, 1080 - 60 - 24 - 80 - 24 - 100, 552, 100), play.RectTransform.WorldRect);
        // A button's caption is a child object of its own, called "Label", so its path is one step
        // longer than the button's.
        Assert.Equal("GO", LayoutLibrary.Get<Label>(root, "Panel/Play/Label").Text);
        Assert.Equal(Color.FromBytes(0xFF, 0xC5, 0x2E), play.GetComponent<Image>()!.Color);
        Assert.Equal(SelectionState.Disabled, LayoutLibrary.Get<Button>(root, "Panel/Off").State);

        // A scroll view's children go into its content list.
        Assert.NotNull(root.Transform.Find("List/Content/Row"));
        Assert.False(LayoutLibrary.Node(root, "Hidden").ActiveSelf);
        Assert.DoesNotContain("secret", driver.TextsShown());
        Assert.Contains("JUGAR", driver.TextsShown());
    }

    /// <summary>
    /// The setting is spliced in just before the "styles" key. The empty one leaves the theme as it
    /// was, which shows the fallback to DefaultScrollStep. No frame is stepped, so the value has to
    /// be in place once Build returns.
    /// </summary>
    [Theory]
    [InlineData("", ScrollView.DefaultScrollStep)]
    [InlineData("\"scrollStep\": 80,", 80f)]
    public void A_scroll_view_moves_by_the_themes_wheel_step(string setting, float step)
    {
        var theme = Theme.Load(ThemeTests.Small.Replace("\"styles\":", setting + "\"styles\":"), "small.json");
        var driver = new EngineDriver();
        var canvas = SceneObject.CreateWidget("Canvas", null, driver.Engine);
        canvas.AddComponent<Canvas>();

        var root = LayoutDocument.Parse(Menu, "menu", theme).Build(driver.Engine, canvas);

        Assert.Equal(step, theme.ScrollStep);
        Assert.Equal(step, LayoutLibrary.Get<ScrollView>(root, "List").ScrollStep);
    }

    [Fact]
    public void A_missing_node_is_an_error_naming_the_layout_and_the_path()
    {
        var (_, root) = Build();

        // The message has to carry the name given to Parse as well as the path, because the path
        // alone doesn't tell which layout was searched.
        var error = Assert.Throws<InvalidOperationException>(() => LayoutLibrary.Node(root, "Panel/Quit"));
        Assert.Contains("\"menu\"", error.Message);
        Assert.Contains("Panel/Quit", error.Message);
        // This node exists but holds a Button, so the lookup fails on the component type and not
        // on the path.
        var wrong = Assert.Throws<InvalidOperationException>(() => LayoutLibrary.Get<Toggle>(root, "Panel/Play"));
        Assert.Contains("Toggle", wrong.Message);
    }

    [Fact]
    public void The_terms_of_a_layout_are_listed_for_the_translation_check()
    {
        var document = LayoutDocument.Parse(Menu, "menu", SmallTheme());

        // Only the title uses "term". Literal texts such as "GO" need no translation and stay out
        // of the list.
        Assert.Equal(["Play"], document.Terms);
    }

    /// <summary>
    /// Each row holds a snippet of Menu, its faulty replacement, and the parts the error must
    /// mention. Renaming "Off" to "Play", for instance, gives the panel two children called "Play",
    /// so the error must name "Menu/Panel/Play" and say "used twice".
    /// </summary>
    public static TheoryData<string, string, string[]> BadLayouts => new()
    {
        { "\"kind\": \"panel\", \"anchor\": \"top-left\"", "\"kind\": \"box\", \"anchor\": \"top-left\"", ["menu.json", "node \"Menu/Panel\"", "\"kind\"", "\"box\"", "panel"] },
        { "\"anchor\": \"top-left\"", "\"anchor\": \"upper-left\"", ["node \"Menu/Panel\"", "\"anchor\"", "\"upper-left\""] },
        { "\"size\": [600, 500]", "\"size\": [600]", ["node \"Menu/Panel\"", "\"size\"", "[600]", "2 numbers"] },
        { "\"size\": [600, 500]", "\"siz\": [600, 500]", ["node \"Menu/Panel\"", "\"siz\"", "not a key"] },
        { "\"size\": [0, 100], \"text\": \"GO\"", "\"size\": [0, 100], \"text\": \"GO\", \"style\": \"button.huge\"", ["node \"Menu/Panel/Play\"", "\"style\"", "button.huge"] },
        { "\"name\": \"Off\"", "\"name\": \"Play\"", ["node \"Menu/Panel/Play\"", "used twice"] },
        { "\"size\": [0, 80], \"term\": \"Play\"", "\"size\": [0, 80], \"term\": \"Play\", \"text\": \"x\"", ["node \"Menu/Panel/Title\"", "\"term\"", "both"] },
        { "\"kind\": \"panel\", \"size\": [0, 120]", "\"kind\": \"panel\", \"size\": [0, 120], \"text\": \"row\"", ["node \"Menu/List/Row\"", "\"text\"", "only for labels"] },
        { "\"spacing\": \"m\"", "\"spacing\": \"wide\"", ["node \"Menu/Panel\" layout", "\"spacing\"", "\"wide\""] },
        { "\"transition\": \"rise\"", "\"transition\": \"spin\"", ["node \"Menu\"", "\"transition\"", "\"spin\""] },
        { "\"inset\": [700, 40, 40, 40]", "\"inset\": [700, 40, 40, 40], \"size\": [1, 1]", ["node \"Menu/List\"", "\"inset\""] },
        { "\"anchor\": \"bottom\", \"size\": [300, 40]", "\"anchor\": \"bottom\"", ["node \"Menu/Hidden\"", "\"size\"", "missing"] },
        { "\"text\": \"GO\"", "\"text\": \"GO\", \"color\": \"mud\"", ["node \"Menu/Panel/Play\"", "\"color\"", "\"mud\""] },
        { "\"text\": \"GO\"", "\"text\": \"GO\", \"captionInset\": -2", ["node \"Menu/Panel/Play\"", "\"captionInset\"", "-2", "0 or more"] },
        { "\"spacing\": \"m\"", "\"spacing\": \"m\", \"columns\": 2.5", ["node \"Menu/Panel\" layout", "\"columns\"", "2.5", "whole number"] },
        { "\"spacing\": \"m\"", "\"spacing\": \"m\", \"direction\": \"horizontal\", \"columns\": 3", ["node \"Menu/Panel\" layout", "\"columns\"", "vertical"] },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_mistake_in_a_layout_is_an_error_naming_the_file_the_node_the_key_and_the_value(string find, string replace, string[] named)
    {
        // Replace returns the text unchanged when the snippet isn't there. Without this check, a
        // stale row would fail later with "no exception thrown", which hides the real cause.
        Assert.Contains(find, Menu);
        var error = Assert.Throws<InvalidDataException>(() => LayoutDocument.Parse(Menu.Replace(find, replace), "menu", SmallTheme()));

        Assert.StartsWith("menu.json: ", error.Message);
        foreach (var part in named)
        {
            Assert.Contains(part, error.Message);
        }
    }

    [Fact]
    public void Every_authored_layout_reads_and_builds()
    {
        var library = new LayoutLibrary(Quillon.Engine.Platform.AuthoredData.PathOf("ui"));
        var driver = new EngineDriver();
        var canvas = SceneObject.CreateWidget("Canvas", null, driver.Engine);
        canvas.AddComponent<Canvas>();

        var documents = library.LoadAll();

        // An empty list would let the loop below pass without checking a single layout.
        Assert.NotEmpty(documents);
        foreach (var document in documents)
        {
            Assert.Equal(document.Root.Name, document.Build(driver.Engine, canvas).Name);
        }
    }

    /// <summary>
    /// The theme file lies in the same folder but isn't listed as a layout. A document's name is
    /// its path below the folder, with forward slashes and no extension, and asking twice gives the
    /// same instance. A name that climbs out with ".." is refused as an argument, while a proper
    /// name without a file is reported as a missing file.
    /// </summary>
    [Fact]
    public void A_library_reads_its_folder_and_refuses_names_outside_it()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(Path.Combine(folder.Path, Theme.FileName), ThemeTests.Small);
        Directory.CreateDirectory(Path.Combine(folder.Path, "screens"));
        File.WriteAllText(Path.Combine(folder.Path, "screens", "menu.json"), Menu);
        var library = new LayoutLibrary(folder.Path);

        Assert.Equal(["screens/menu"], library.LoadAll().Select(d => d.Name));
        Assert.Same(library.Document("screens/menu"), library.Document("screens/menu"));
        Assert.Throws<ArgumentException>(() => library.Document("../secrets"));
        Assert.Throws<FileNotFoundException>(() => library.Document("screens/none"));
    }

    [Fact]
    public void Engines_on_many_threads_reading_one_library_get_each_layout_read_once()
    {
        var library = new LayoutLibrary(Quillon.Engine.Platform.AuthoredData.PathOf("ui"));
        // The barrier lets the threads go only when all eight have arrived, so their loads overlap
        // as much as possible. Its count must match the number of threads: with fewer threads they
        // would wait forever, and so would the Join below.
        using var start = new Barrier(8);
        var seen = new System.Collections.Concurrent.ConcurrentBag<IReadOnlyList<LayoutDocument>>();
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();

        var readers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            // An exception that escapes a thread ends the whole test process, so it is collected
            // here and checked on the test's own thread.
            try
            {
                seen.Add(library.LoadAll());
            }
            catch (Exception e)
            {
                errors.Add(e);
            }
        })).ToList();
        readers.ForEach(t => t.Start());
        readers.ForEach(t => t.Join());

        // Checked first, so that a failed load shows its own exception before First complains
        // about an empty bag.
        Assert.Empty(errors);
        var first = seen.First();
        Assert.Equal(8, seen.Count);
        foreach (var documents in seen)
        {
            Assert.Equal(first.Count, documents.Count);
            // Comparing references and not contents is what proves that the threads share one
            // parsed document instead of each getting an equal copy.
            for (int i = 0; i < first.Count; i++) Assert.Same(first[i], documents[i]);
        }
    }
}
