/*
 * Exercises the widget system from the outside: scaling and anchoring, clicks and pointer events,
 * text entry, toggles, sliders, scrolling, layout groups, draw order, localisation and label
 * wrapping. Each test makes its own EngineDriver, builds a small tree with MakeCanvas and Widget,
 * acts through the driver or the input queue, and then reads rectangles, texts or listener
 * records. PanelWithButtonRow and WheelList build the larger trees that several cases share. Where
 * a test checks a value without stepping a frame first, the missing step is part of what it
 * checks.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Tests.Widgets;

/// <summary>
/// The expected numbers rest on the default screen of 1920 by 1080, where one reference unit is one
/// pixel. Y grows upward, so a rectangle's X and Y are its left and bottom edges, and the top of
/// the screen is at 1080.
/// </summary>
public class WidgetTests
{
    /// <summary>
    /// The name matters where a test has two canvases or finds a widget by its path, which begins
    /// with the canvas name.
    /// </summary>
    private static SceneObject MakeCanvas(GameEngine e, string name = "Canvas")
    {
        var canvas = new SceneObject(name, e, widget: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Anchors and pivot stay in the middle, as CreateWidget leaves them, so position is the offset
    /// of the widget's centre from its parent's centre. A parent's layout group, or a later call to
    /// Place, overrides what is set here.
    /// </summary>
    private static SceneObject Widget(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var w = SceneObject.CreateWidget(name, parent);
        w.RectTransform!.AnchoredPosition = position;
        w.RectTransform.SizeDelta = size;
        return w;
    }

    /// <summary>
    /// The factor is the screen width over 1920, so 1280 gives 2/3. The three sizes have the same
    /// proportions, so the height gives the same factor.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void TheCanvasScalesReferenceUnitsToTheScreen(int width, int height, float factor)
    {
        var driver = new EngineDriver(screenWidth: width, screenHeight: height);
        var canvas = MakeCanvas(driver.Engine);
        // The offset is half the size, so the lower left corner falls on the screen's centre at
        // each factor; that is why the terms in the checks below cancel to zero.
        var box = Widget("Box", canvas, new Vector2(100, 50), new Vector2(200, 100));

        Assert.Equal(factor, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
        var rect = box.RectTransform!.WorldRect;
        Assert.Equal(width / 2f + (100 - 100) * factor, rect.X, 3);
        Assert.Equal(height / 2f + (50 - 50) * factor, rect.Y, 3);
        Assert.Equal(200 * factor, rect.Width, 3);
        Assert.Equal(100 * factor, rect.Height, 3);
    }

    [Fact]
    public void AnchorsPivotAndScaleShapeTheWorldRect()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var bar = SceneObject.CreateWidget("TopBar", canvas);
        // Stretched along the top edge, 100 tall, hanging from its top.
        bar.RectTransform!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-40, 100));
        // Anchor and pivot are both the middle of the bar's right edge, so the scale of 2 grows
        // the icon leftward and equally up and down from that point.
        var icon = SceneObject.CreateWidget("Icon", bar);
        icon.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(50, 50));
        icon.Transform.LocalScale = new Vector3(2, 2, 1);

        // The bar is 1920 - 40 = 1880 wide and its top is at 1080 - 10 = 1070, which puts its
        // bottom at 970. The icon's pivot is then at (1900, 1020), and its 50 units are drawn as
        // 100.
        Assert.Equal(new Rect(20, 970, 1880, 100), bar.RectTransform.WorldRect);
        Assert.Equal(new Rect(1900 - 100, 1020 - 50, 100, 100), icon.RectTransform.WorldRect);

        // Size is measured before the scale, so it reads 80 although the icon is twice that wide
        // on the screen.
        icon.RectTransform.SetWidth(80);
        Assert.Equal(80, icon.RectTransform.Size.X);
        // Setting the world position moves the pivot to that point, which here is the middle of
        // the icon's right edge and not its centre.
        icon.Transform.Position = new Vector3(960, 540, 0);
        Assert.Equal(new Vector2(960, 540), new Vector2(icon.RectTransform.WorldPivot.X, icon.RectTransform.WorldPivot.Y));
    }

    [Fact]
    public void AClickReachesTheButtonOnTopAndACoveredButtonIsNotClicked()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var play = Widget("Play", canvas, Vector2.Zero, new Vector2(300, 100));
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        driver.Click("Play");
        Assert.Equal(1, clicks);

        // Added later under the same canvas, the cover lies above the button and hides it
        // completely.
        var cover = Widget("Modal", canvas, Vector2.Zero, new Vector2(800, 800));
        cover.AddComponent<Image>();
        // Click by name refuses when another widget would take the pointer, and its message names
        // that widget. ClickAt below only plays the pointer at a position, so the cover takes the
        // click without an exception.
        var e = Assert.Throws<InvalidOperationException>(() => driver.Click("Canvas/Play"));
        Assert.Contains("Modal", e.Message);
        driver.ClickAt(play.RectTransform!.WorldRect.Center);
        Assert.Equal(1, clicks);

        // With the cover gone the button can be reached again, so only Interactable can stop this
        // click. Clicking a disabled button by name does not throw.
        SceneObject.Destroy(cover);
        button.Interactable = false;
        driver.Click("Play");
        Assert.Equal(1, clicks);
    }

    // A hidden panel stacking a heading over a row of two buttons pushed to its right end; "Show" opens it.
    private static (EngineDriver Driver, SceneObject Panel, List<string> Clicked) PanelWithButtonRow()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var clicked = new List<string>();
        var panel = Widget("Panel", canvas, Vector2.Zero, new Vector2(900, 300));
        panel.AddComponent<Image>();
        panel.AddComponent<LayoutGroup>().Spacing = 20;
        Widget("Heading", panel, Vector2.Zero, new Vector2(100, 80)).AddComponent<Label>().Text = "Forgot password?";
        // The width of 10 is a deliberate misfit: the panel's layout group has to widen the row
        // before its buttons can stand in their final places.
        var row = Widget("Buttons", panel, Vector2.Zero, new Vector2(10, 100));
        var rowLayout = row.AddComponent<LayoutGroup>();
        rowLayout.Direction = LayoutDirection.Horizontal;
        rowLayout.StretchAcross = false;
        // With the horizontal direction, 1 pushes the children to the right end of the row.
        rowLayout.MainAlignment = 1;
        rowLayout.Spacing = 20;
        foreach (var name in new[] { "Back", "Send" })
        {
            // Each pass of the loop has its own name variable, so each listener records its own
            // button.
            var button = Widget(name, row, Vector2.Zero, new Vector2(160, 100));
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => clicked.Add(name));
        }
        // The panel is hidden before the first frame is stepped, so its row gets its final places
        // only once a test opens it.
        panel.SetActive(false);
        // The button covers y 90..190 and the panel 390..690, so the open panel does not hide it.
        var show = Widget("Show", canvas, new Vector2(0, -400), new Vector2(300, 100));
        show.AddComponent<Image>();
        show.AddComponent<Button>().OnClick.AddListener(() => panel.SetActive(true));
        driver.StepFrame();
        return (driver, panel, clicked);
    }

    /// <summary>
    /// The two cases open the panel from a click listener and directly from the test. Neither steps
    /// a frame of its own before clicking Send, so a row still at its old width would put the
    /// buttons in the wrong place.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AButtonShownThisFrameTakesAClickInTheNextInputStep(bool shownByAClick)
    {
        var (driver, panel, clicked) = PanelWithButtonRow();

        if (shownByAClick) driver.Click("Show");
        else panel.SetActive(true);
        driver.Click("Canvas/Panel/Buttons/Send");
        driver.Click("Canvas/Panel/Buttons/Back");

        Assert.Equal(["Send", "Back"], clicked);
        // The row is laid out in its final width at once: its buttons sit at its right end.
        var row = driver.Find("Canvas/Panel/Buttons").RectTransform!.WorldRect;
        Assert.Equal(row.XMax, driver.Find("Canvas/Panel/Buttons/Send").RectTransform!.WorldRect.XMax, 3);
    }

    [Fact]
    public void AScreenBuiltWhenItsSceneLoadsTakesAClickInItsFirstFrame()
    {
        var clicks = 0;
        // The scene is registered while the driver is being constructed, and its builder runs when
        // the scene is loaded below.
        var driver = new EngineDriver(engine => engine.Scenes.Register("Menu", scene =>
        {
            var canvas = MakeCanvas(scene.Engine);
            var list = SceneObject.CreateWidget("List", canvas);
            list.RectTransform!.SizeDelta = new Vector2(600, 600);
            list.AddComponent<LayoutGroup>();
            // The list is centred and covers y 240..840. The title takes the top 300, down to 540,
            // and the button the next 200, down to 340.
            foreach (var (name, height) in new[] { ("Title", 300), ("Play", 200) })
            {
                var item = Widget(name, list, Vector2.Zero, new Vector2(600, height));
                item.AddComponent<Image>();
                if (name == "Play") item.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            }
        }));

        // The pointer goes down in the very frame the scene is put in place, on the laid-out button (y 340..540),
        // away from where it stands before any layout (y 440..640, under the title).
        driver.Engine.Scenes.LoadScene("Menu");
        driver.ClickAt(new Vector2(960, 400));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerEnterExitAndPressReachHandlers()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var spot = Widget("Spot", canvas, Vector2.Zero, new Vector2(100, 100));
        spot.AddComponent<Image>();
        var recorder = spot.AddComponent<PointerRecorder>();
        var input = driver.Engine.Input;

        input.QueuePointerMove(new Vector2(960, 540));
        driver.StepFrame();
        // Press and release are queued for the same frame, and both must still arrive, in order,
        // with the click after the release.
        input.QueuePointerDown(new Vector2(960, 540));
        input.QueuePointerUp(new Vector2(960, 540));
        driver.StepFrame();
        input.QueuePointerMove(new Vector2(10, 10));
        driver.StepFrame();

        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, recorder.Events);
    }

    /// <summary>
    /// Writes each pointer callback into one list, so a test can check the order of the events as
    /// well as their presence.
    /// </summary>
    private sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events = new();
        public void OnPointerEnter(PointerEvent pointer) => Events.Add("enter");
        public void OnPointerExit(PointerEvent pointer) => Events.Add("exit");
        public void OnPointerDown(PointerEvent pointer) => Events.Add("down");
        public void OnPointerUp(PointerEvent pointer) => Events.Add("up");
        public void OnPointerClick(PointerEvent pointer) => Events.Add("click");
    }

    [Fact]
    public void TypingFillsTheFieldUpToItsLimitAndEndsTheEditOnEnter()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var fieldObject = Widget("Username", canvas, Vector2.Zero, new Vector2(400, 60));
        fieldObject.AddComponent<Image>();
        var textObject = Widget("Text", fieldObject, Vector2.Zero, new Vector2(400, 60));
        var label = textObject.AddComponent<Label>();
        // The label covers the whole field, so it must let the pointer through for the click to
        // reach the field below.
        label.RaycastTarget = false;
        var field = fieldObject.AddComponent<InputField>();
        field.TextLabel = label;
        field.CharacterLimit = 18;
        var edits = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(edits.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // The limit of 18 counts the spaces: "Zoë the very long " is 3 + 1 + 3 + 1 + 4 + 1 + 4 + 1
        // characters, so the rest of the typed text is dropped.
        driver.TypeInto("Username", "Zoë the very long name");

        Assert.Equal("Zoë the very long ", field.Text);
        Assert.Equal("Zoë the very long ", label.Text);
        // The typed text arrives as one change, so the listener hears once and not once per
        // letter. The end of the edit is also told once, with the shortened text.
        Assert.Equal(new[] { "Zoë the very long " }, edits);
        Assert.Equal(new[] { "Zoë the very long " }, ends);
        Assert.False(field.IsFocused);

        // A read-only field accepts the attempt without an exception and keeps its text.
        field.ReadOnly = true;
        driver.TypeInto("Username", "more");
        Assert.Equal("Zoë the very long ", field.Text);
    }

    /// <summary>
    /// Unmasked tags are shown as typed and not read as markup. A mask counts visible characters
    /// and not UTF-16 units: the letter with its combining accent and the emoji are four units but
    /// give two marks.
    /// </summary>
    [Theory]
    [InlineData(InputField.NoMask, "<b>Zoë</b>", "<b>Zoë</b>")]
    [InlineData('•', "hunter2<b>", "••••••••••")]
    [InlineData('*', "e\u0301😀", "**")]
    public void AFieldShowsWhatWasTypedAsTypedOrOneMaskCharacterEach(char mask, string typed, string shown)
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var fieldObject = Widget("Password", canvas, Vector2.Zero, new Vector2(400, 60));
        fieldObject.AddComponent<Image>();
        var label = Widget("Text", fieldObject, Vector2.Zero, new Vector2(400, 60)).AddComponent<Label>();
        label.RaycastTarget = false;
        var field = fieldObject.AddComponent<InputField>();
        field.TextLabel = label;
        field.MaskCharacter = mask;

        driver.TypeInto("Password", typed);

        Assert.Equal(typed, field.Text);
        Assert.Equal(shown, label.PlainText);
        Assert.Equal(new[] { shown }, driver.TextsShown());
        if (mask != InputField.NoMask)
        {
            // What is typed into a masked field must not appear in the log either.
            Assert.DoesNotContain(driver.LogMessages, line => line.Contains(typed, StringComparison.Ordinal));
            // Taking the mask off updates the label at once, with no frame in between.
            field.MaskCharacter = InputField.NoMask;
            Assert.Equal(typed, label.PlainText);
        }
    }

    [Fact]
    public void TogglesInAGroupLeaveOneOnAndSlidersClampAndRound()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var group = canvas.AddComponent<ToggleGroup>();
        var a = Widget("A", canvas, new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Toggle>();
        var b = Widget("B", canvas, new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;

        driver.Click("B");
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        // A second click on the toggle that is on does not switch it off, or the group would be
        // left with none.
        driver.Click("B");
        Assert.True(b.IsOn);

        var slider = Widget("Volume", canvas, new Vector2(0, -300), new Vector2(1000, 40)).AddComponent<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var rect = slider.RectTransform.WorldRect;
        // A click at 34% of a range from 0 to 10 means 3.4, which whole numbers round to 3. Values
        // set from code are held to the range too, so 99 becomes 10.
        driver.ClickAt(new Vector2(rect.X + rect.Width * 0.34f, rect.Center.Y));
        Assert.Equal(3f, slider.Value);
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void AScrollViewMapsItsNormalisedPositionWithTheTopAtOne()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var viewObject = Widget("Scroll", canvas, Vector2.Zero, new Vector2(400, 300));
        viewObject.AddComponent<Image>();
        viewObject.AddComponent<RectMask>();
        var content = SceneObject.CreateWidget("Content", viewObject);
        // The content hangs from the top of the view and is 900 tall behind a 300 tall window, so
        // 600 can be scrolled.
        content.RectTransform!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 900));
        var view = viewObject.AddComponent<ScrollView>();
        view.Content = content.RectTransform;
        var row = Widget("LastRow", content, Vector2.Zero, new Vector2(400, 100));
        // The row sits on the content's bottom edge, so at the top position the mask hides it
        // completely and its text is not among those shown.
        row.RectTransform!.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        row.AddComponent<Label>().Text = "last";

        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
        Assert.DoesNotContain("last", driver.TextsShown());

        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        Assert.Contains("last", driver.TextsShown());
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 4);

        view.VerticalNormalizedPosition = 1f;
        var center = viewObject.RectTransform!.WorldRect.Center;
        // Dragging up by 300 moves the content half of the hidden 600, so the position falls from
        // 1 to 0.5.
        driver.Drag(center, center + new Vector2(0, 300));
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 3);
    }

    // A 400x300 list over 900 of rows (or 1000 of cards sideways): 600 reference units hidden, five wheel notches of 120.
    private static (EngineDriver Driver, ScrollView View, List<Vector2> Changes) WheelList(int width, int height, bool vertical)
    {
        var driver = new EngineDriver(screenWidth: width, screenHeight: height);
        var canvas = MakeCanvas(driver.Engine);
        var viewObject = Widget("Scroll", canvas, Vector2.Zero, new Vector2(400, 300));
        viewObject.AddComponent<Image>();
        viewObject.AddComponent<RectMask>();
        var view = viewObject.AddComponent<ScrollView>();
        view.Vertical = vertical;
        view.Horizontal = !vertical;
        var content = SceneObject.CreateWidget("Content", viewObject);
        // A vertical list takes its width from the view and is 900 tall; a sideways one has a
        // fixed width of 1000. Either way 600 is left over beyond the view's 300 or 400.
        content.RectTransform!.Place(new Vector2(0, 1), new Vector2(vertical ? 1 : 0, 1), new Vector2(0, 1), Vector2.Zero, vertical ? new Vector2(0, 900) : new Vector2(1000, 300));
        var layout = content.AddComponent<LayoutGroup>();
        layout.Direction = vertical ? LayoutDirection.Vertical : LayoutDirection.Horizontal;
        for (int i = 0; i < (vertical ? 9 : 10); i++)
        {
            var row = Widget("Row" + i, content, Vector2.Zero, new Vector2(100, 100));
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        view.Content = content.RectTransform;
        // Listening starts before the first frame, so a change raised while the list settles would
        // show up in the counts the tests check.
        var changes = new List<Vector2>();
        view.OnValueChanged.AddListener(changes.Add);
        driver.StepFrame();
        return (driver, view, changes);
    }

    /// <summary>
    /// Both directions at two window sizes. The expected shares do not differ between sizes, so a
    /// notch has to be a step in reference units and not in pixels.
    /// </summary>
    public static TheoryData<int, int, bool> WheelCases => new()
    {
        { 1920, 1080, true },
        { 1280, 720, true },
        { 1920, 1080, false },
        { 1280, 720, false },
    };

    [Theory]
    [MemberData(nameof(WheelCases))]
    public void TheWheelOverARowMovesItsListAStepPerNotchWithinTheContent(int width, int height, bool vertical)
    {
        var (driver, view, changes) = WheelList(width, height, vertical);
        // The vertical position is 1 at the top and the horizontal one 0 at the left, so the
        // vertical one is turned round to let both measure the distance travelled.
        float Position() => vertical ? 1f - view.VerticalNormalizedPosition : view.HorizontalNormalizedPosition;
        var middle = view.RectTransform.WorldRect.Center;
        // The pointer is over a row that has its own button, so the wheel has to find its way from
        // there to the list around it.
        Assert.StartsWith("Row", driver.Engine.Widgets.HitTest(middle)!.Name);

        // How far along the hidden part the list has gone after each turn: a notch toward the player is 120 of 600 on.
        foreach (var (notches, along) in new[] { (-1f, 0.2f), (-2.5f, 0.7f), (-10f, 1f), (-1f, 1f), (1f, 0.8f), (50f, 0f) })
        {
            driver.Scroll("Scroll", notches);
            Assert.Equal(along, Position(), 3);
            // The input reports the whole turn, even where the list stops at its end and uses only
            // a part of it.
            Assert.Equal(notches, driver.Engine.Input.ScrollAmount);
        }

        // A turn at either end moves nothing and tells no one.
        Assert.Equal(5, changes.Count);
        // The amount belongs to one frame: a frame without a turn reads zero.
        driver.StepFrame();
        Assert.Equal(0f, driver.Engine.Input.ScrollAmount);
        Assert.Empty(driver.LogSink.Messages);
    }

    [Fact]
    public void TheWheelMovesNoListItIsNotOverNorOneThatIsSwitchedOff()
    {
        var (driver, view, changes) = WheelList(1920, 1080, vertical: true);
        var canvas = driver.Find("Canvas");
        // This button covers x 260..460 and the list 760..1160, so a turn over one cannot touch
        // the other.
        var outside = Widget("Outside", canvas, new Vector2(-600, 0), new Vector2(200, 100));
        outside.AddComponent<Image>();
        outside.AddComponent<Button>();

        driver.Scroll("Outside", -1);
        view.Interactable = false;
        driver.Scroll("Scroll", -1);

        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
        Assert.Empty(changes);
        view.Interactable = true;
        // The same turn over a row moves the list by 120 of 600 once it is switched on again,
        // which shows that the two turns before were really ignored.
        driver.Scroll("Canvas/Scroll/Content/Row1", -1);
        Assert.Equal(0.8f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ALayoutGroupStacksActiveChildrenAndFitsItsContent()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var list = SceneObject.CreateWidget("List", canvas);
        // The pivot is on the top edge, so fitting the height of 10 to the content moves the
        // bottom edge and leaves the top at 1080.
        list.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 10));
        var layout = list.AddComponent<LayoutGroup>();
        layout.Spacing = 10;
        layout.PaddingTop = 5;
        layout.PaddingBottom = 5;
        layout.FitContent = true;
        var rows = Enumerable.Range(0, 3).Select(i => Widget("Row" + i, list, Vector2.Zero, new Vector2(100, 50))).ToList();
        rows[1].SetActive(false);

        driver.StepFrame();

        // The hidden middle row takes neither its height nor a gap: two rows, one gap and the two
        // paddings make 120. The rows are also stretched from 100 to the list's 500.
        Assert.Equal(5 + 50 + 10 + 50 + 5, list.RectTransform.Size.Y);
        Assert.Equal(new Rect(710, 1080 - 5 - 50, 500, 50), rows[0].RectTransform!.WorldRect);
        Assert.Equal(new Rect(710, 1080 - 5 - 50 - 10 - 50, 500, 50), rows[2].RectTransform!.WorldRect);
    }

    [Fact]
    public void AGridFillsRowsOfItsColumnsLeftToRightAndFitsItsRows()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var grid = SceneObject.CreateWidget("Grid", canvas);
        grid.RectTransform!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(320, 10));
        var layout = grid.AddComponent<LayoutGroup>();
        layout.Columns = 3;
        layout.Spacing = 10;
        layout.PaddingLeft = layout.PaddingTop = layout.PaddingRight = layout.PaddingBottom = 10;
        layout.FitContent = true;
        // Five cells in three columns leave the second row with two. The second cell is taller
        // than its neighbours, so it alone sets the height of the first row.
        var cells = Enumerable.Range(0, 5).Select(i => Widget("Cell" + i, grid, Vector2.Zero, new Vector2(50, i == 1 ? 60 : 40))).ToList();

        driver.StepFrame();

        // Cells are (320 - 20 - 20) / 3 wide; the first row is as tall as its tallest cell.
        Assert.Equal(10 + 60 + 10 + 40 + 10, grid.RectTransform.Size.Y);
        // A cell shorter than its row keeps its own height of 40 and sits at the row's top, while
        // its width of 50 gives way to the column's.
        Assert.Equal(new Rect(10, 1080 - 10 - 40, 280 / 3f, 40), cells[0].RectTransform!.WorldRect);
        Assert.Equal(new Rect(10 + 2 * (280 / 3f + 10), 1080 - 10 - 40, 280 / 3f, 40), cells[2].RectTransform!.WorldRect);
        Assert.Equal(new Rect(10 + 280 / 3f + 10, 1080 - 10 - 60 - 10 - 40, 280 / 3f, 40), cells[4].RectTransform!.WorldRect);
    }

    /// <summary>
    /// Zero columns means a plain stack and three a grid, so both ways of laying out are measured.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void LayingOutAGroupAgainAllocatesNothing(int columns)
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var group = SceneObject.CreateWidget("Group", canvas);
        group.RectTransform!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(320, 10));
        var layout = group.AddComponent<LayoutGroup>();
        layout.Columns = columns;
        layout.FitContent = true;
        var cells = Enumerable.Range(0, 7).Select(i => Widget("Cell" + i, group, Vector2.Zero, new Vector2(50, 40))).ToList();
        cells[2].SetActive(false);
        driver.StepFrame();
        // One rebuild is done before measuring, so that what is set up only once does not count
        // against the later ones.
        layout.Rebuild();

        // The counter covers this thread only, so work on other threads does not disturb it.
        // Twenty rounds make even an occasional allocation show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) layout.Rebuild();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One of the seven cells is hidden. The six others are 240 high as a stack, or 80 as two
        // rows of three.
        Assert.Equal(columns == 0 ? 6 * 40 : 2 * 40, group.RectTransform.Size.Y);
    }

    [Fact]
    public void ARowListReusesRowsFromItsTemplate()
    {
        var driver = new EngineDriver();
        var e = driver.Engine;
        var template = e.Resources.RegisterTemplate("UI/Row", engine =>
        {
            var row = new SceneObject("Row", engine, widget: true);
            row.RectTransform!.SizeDelta = new Vector2(100, 40);
            row.AddComponent<Label>();
            return row;
        });
        var canvas = MakeCanvas(e);
        var listObject = SceneObject.CreateWidget("Friends", canvas);
        listObject.AddComponent<LayoutGroup>();
        var list = listObject.AddComponent<RowList>();
        list.RowTemplate = template;

        // The callback fills a row from its item and index, and is also called for a row that
        // already exists, so it has to set whatever the row shows.
        list.SetRows(new[] { "Ann", "Bo", "Cy" }, (row, name, i) => row.GetComponent<Label>()!.Text = i + ". " + name);
        var first = list.Rows[0];
        list.SetRows(new[] { "Dee" }, (row, name, i) => row.GetComponent<Label>()!.Text = name);
        driver.StepFrame();

        // Going from three items to one keeps the first row object and only fills it anew. The
        // other two are gone from the list and from the screen.
        Assert.Same(first, list.Rows.Single());
        Assert.Equal(new[] { "Dee" }, driver.TextsShown());
        Assert.Equal("Row(Clone)", first.Name);
    }

    [Fact]
    public void DrawOrderFollowsCanvasSortOrderThenTheTree()
    {
        var driver = new EngineDriver();
        // This canvas is made first but has the higher sort order, so its text must come last; the
        // order of creation would give the opposite.
        var top = MakeCanvas(driver.Engine, "Overlay");
        top.GetComponent<Canvas>()!.SortOrder = 10;
        var bottom = MakeCanvas(driver.Engine, "Menu");
        Widget("MenuBack", bottom, Vector2.Zero, new Vector2(10, 10)).AddComponent<Label>().Text = "menu back";
        var panel = Widget("Panel", bottom, Vector2.Zero, new Vector2(10, 10));
        panel.AddComponent<Label>().Text = "panel";
        Widget("PanelText", panel, Vector2.Zero, new Vector2(10, 10)).AddComponent<Label>().Text = "panel text";
        Widget("Toast", top, Vector2.Zero, new Vector2(10, 10)).AddComponent<Label>().Text = "toast";

        Assert.Equal(new[] { "menu back", "panel", "panel text", "toast" }, driver.TextsShown());
        // Moving the panel to the front of its siblings takes its child along, and both are then
        // drawn before the other label. The overlay is not affected.
        panel.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "panel", "panel text", "menu back", "toast" }, driver.TextsShown());
        // All the widgets overlap at the screen's centre, and the hit goes to the one drawn last.
        Assert.Equal("Toast", driver.Engine.Widgets.HitTest(new Vector2(960, 540))!.Name);
    }

    [Fact]
    public void LocalisedTextsFollowTheLanguage()
    {
        var driver = new EngineDriver();
        var table = new TwoLanguageTable();
        // The table is put in place before the bound texts are made, so they find it when their
        // terms are set.
        driver.Engine.Localization = table;
        var canvas = MakeCanvas(driver.Engine);
        var heading = Widget("Heading", canvas, Vector2.Zero, new Vector2(400, 50));
        heading.AddComponent<Label>();
        var bound = heading.AddComponent<LocalizedText>();
        bound.Term = "Quit";
        var missing = Widget("Other", canvas, Vector2.Zero, new Vector2(400, 50));
        missing.AddComponent<Label>();
        missing.AddComponent<LocalizedText>().Term = "No such term";

        Assert.Equal("Quit", driver.TextOf("Heading"));
        // The setter raises LanguageChanged, so the heading follows without a new term and without
        // a stepped frame. A term the table does not know is shown as it is.
        table.CurrentLanguage = "German";
        Assert.Equal("Beenden", driver.TextOf("Heading"));
        Assert.Equal("No such term", driver.TextOf("Other"));
    }

    private sealed class TwoLanguageTable : ILocalization
    {
        private string _language = "English";

        public string CurrentLanguage
        {
            get => _language;
            set
            {
                // The field is set before the event is raised, so a listener that translates in
                // its handler already gets the new language.
                _language = value;
                LanguageChanged?.Invoke();
            }
        }

        public IReadOnlyList<string> Languages { get; } = new[] { "English", "German" };

        public string Translate(string term) => TryTranslate(term, out var t) ? t : term;

        /// <summary>
        /// Success means that the translation differs from the term, so in English the result is
        /// false for each term. The out value is usable either way, because it starts as the term
        /// itself.
        /// </summary>
        public bool TryTranslate(string term, out string translation)
        {
            translation = term;
            if (_language == "German" && term == "Quit") translation = "Beenden";
            return translation != term;
        }

        public event Action? LanguageChanged;
    }

    [Fact]
    public void ALabelWrapsAtItsWidthAndAlignsItsLines()
    {
        var driver = new EngineDriver();
        var canvas = MakeCanvas(driver.Engine);
        var label = Widget("Body", canvas, Vector2.Zero, new Vector2(100, 200)).AddComponent<Label>();
        label.FontSize = 20;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Text = "<b>Hi</b> <color=#FF0000>there</color> friend";

        var layout = label.Layout();

        // Without the tags the text is 155 wide, so "friend" no longer fits in 100 and goes to a
        // second line. Two lines of 25 make 50, while the preferred width is still that of the
        // unbroken text.
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(50f, label.PreferredHeight);
        Assert.Equal(155f, label.PreferredWidth);
        // The first line, "Hi there", is 85 wide, which leaves 7.5 on either side. The block of 50
        // in a height of 200 leaves 75 above and below.
        Assert.Equal((100f - 85f) / 2f, label.LineOffset(layout.Lines[0], 100f));
        Assert.Equal(75f, label.BlockOffset(layout.Height, 200f));
        Assert.Equal("Hi there friend", label.PlainText);
    }
}
