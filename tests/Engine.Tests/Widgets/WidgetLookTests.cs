/*
 * Steps an engine frame by frame and compares what widgets report with what they draw. Each test
 * builds its own driver and canvas, so no changing state passes between tests. The button tests
 * start from MakeButton, queue pointer events, step a frame so that they are read, and then
 * assert. The label tests ask for a layout without stepping, and the screen test compares the draw
 * list with the layout rectangles during and after a transition.
 */
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Typesetting;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Tests.Widgets;

/// <summary>What the player sees a widget do: button states, text kept inside its box, screens coming in.</summary>
public sealed class WidgetLookTests
{
    /// <summary>
    /// Four different colours in the order normal, highlighted, pressed, disabled, so the image's
    /// colour alone tells which state tinted it.
    /// </summary>
    private static readonly StateColors Colours = new(Color.Red, Color.Green, Color.Blue, Color.Grey);

    /// <summary>
    /// The button is centred, so on the 1920 by 1080 screen it covers x 810..1110 and y 490..590.
    /// Shadow and sheen are not zero, because a change and a return could not be seen otherwise.
    /// </summary>
    private static (EngineDriver Driver, Button Button, Image Image) MakeButton()
    {
        var driver = new EngineDriver();
        var canvas = new SceneObject("Canvas", driver.Engine, widget: true);
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.CreateWidget("Play", canvas);
        obj.RectTransform!.SizeDelta = new Vector2(300, 100);
        var image = obj.AddComponent<Image>();
        image.ShadowColor = Color.Black;
        image.ShadowOffset = new Vector2(0, -10);
        image.Sheen = 0.2f;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = Colours;
        driver.StepFrame();
        return (driver, button, image);
    }

    [Fact]
    public void A_button_shows_hover_press_and_disabled_in_its_state_and_colours()
    {
        var (driver, button, image) = MakeButton();
        var centre = button.RectTransform.WorldRect.Center;
        Assert.Equal((SelectionState.Normal, Color.Red), (button.State, image.Color));

        driver.Engine.Input.QueuePointerMove(centre);
        driver.StepFrame();
        Assert.Equal((SelectionState.Highlighted, Color.Green), (button.State, image.Color));

        driver.Engine.Input.QueuePointerDown(centre);
        driver.StepFrame();
        Assert.Equal((SelectionState.Pressed, Color.Blue), (button.State, image.Color));
        Assert.Equal(-10f * Selectable.PressedShadowShare, image.ShadowOffset.Y, 4);

        // A release over the button leads back to highlighted, not normal, because the pointer is
        // still on it. The full shadow offset returns and the click is counted.
        driver.Engine.Input.QueuePointerUp(centre);
        driver.StepFrame();
        Assert.Equal((SelectionState.Highlighted, -10f), (button.State, image.ShadowOffset.Y));
        Assert.Equal(1, button.ClickCount);

        driver.Engine.Input.QueuePointerMove(new Vector2(5, 5));
        driver.StepFrame();
        Assert.Equal(SelectionState.Normal, button.State);

        // No frame is stepped here: the setter itself has to change state, colour and sheen, and
        // to restore the sheen when switched back on.
        button.Interactable = false;
        Assert.Equal((SelectionState.Disabled, Color.Grey, 0f), (button.State, image.Color, image.Sheen));
        driver.ClickAt(centre);
        Assert.Equal(1, button.ClickCount);
        button.Interactable = true;
        Assert.Equal(0.2f, image.Sheen);
    }

    [Fact]
    public void Leaving_a_held_button_shows_it_at_rest_and_letting_go_outside_does_not_click()
    {
        var (driver, button, _) = MakeButton();
        var centre = button.RectTransform.WorldRect.Center;
        driver.Engine.Input.QueuePointerMove(centre);
        driver.Engine.Input.QueuePointerDown(centre);
        driver.StepFrame();

        // The button is still held when the pointer goes to (5, 5), outside its rectangle, and the
        // release follows there in a later frame.
        driver.Engine.Input.QueuePointerMove(new Vector2(5, 5));
        driver.StepFrame();
        Assert.Equal(SelectionState.Normal, button.State);
        driver.Engine.Input.QueuePointerUp(new Vector2(5, 5));
        driver.StepFrame();

        Assert.Equal(0, button.ClickCount);
    }

    /// <summary>Wider letters than the headless font, as the window's bold face and capitals are.</summary>
    private sealed class WideMetrics : IFontMetrics
    {
        /// <summary>
        /// Bold is ignored and each character is equally wide: "Play" at size 40 measures 4 * 40 *
        /// 0.7 = 112.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.7f;

        public float LineHeight(float size) => size * 1.25f;
    }

    /// <summary>
    /// Window width, window height, text. The last text is one word of 32 letters with no space to
    /// break at, so to stay on one line it needs a size of about 600 / (32 * 0.7) = 26.8.
    /// </summary>
    public static TheoryData<int, int, string> Boxes => new()
    {
        { 1920, 1080, "Play" },
        { 1280, 720, "Play" },
        { 1920, 1080, "Gana 20 partidas más para desbloquear cambios adicionales de nombre de usuario." },
        { 1280, 720, "Gana 20 partidas más para desbloquear cambios adicionales de nombre de usuario." },
        { 1280, 720, "SUPERCALIFRAGILISTICOEXPIALIDOSO" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_shrinking_label_keeps_its_text_inside_its_box_at_either_window_size(int width, int height, string text)
    {
        var driver = new EngineDriver(screenWidth: width, screenHeight: height);
        driver.Engine.Widgets.FontMetrics = new WideMetrics();
        var canvas = new SceneObject("Canvas", driver.Engine, widget: true);
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.CreateWidget("Label", canvas);
        obj.RectTransform!.SizeDelta = new Vector2(600, 90);
        var label = obj.AddComponent<Label>();
        label.FontSize = 40;
        label.AutoShrink = true;
        label.MinFontSize = 12;
        label.Text = text;

        Assert.False(label.Overflows);
        var layout = label.Layout();
        Assert.True(layout.Height <= 90.5f && layout.Width <= 600.5f, $"{layout.Width}x{layout.Height}");
        // At size 40 a line is 50 high, so two lines do not fit in 90, and the full size is kept
        // exactly when one line is enough. "Play" needs 112 of 600; the long word needs 896 and
        // must shrink.
        Assert.Equal(text.Length * 0.7f * 40 <= 600, label.FittedFontSize == 40f);
    }

    [Fact]
    public void Without_shrinking_a_long_text_is_reported_as_overflowing_and_a_text_too_long_for_the_smallest_size_too()
    {
        var driver = new EngineDriver();
        var canvas = new SceneObject("Canvas", driver.Engine, widget: true);
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.CreateWidget("Label", canvas);
        obj.RectTransform!.SizeDelta = new Vector2(200, 40);
        var label = obj.AddComponent<Label>();
        label.FontSize = 32;
        label.Text = string.Join(' ', Enumerable.Repeat("word", 40));

        Assert.True(label.Overflows);
        // The 199 characters are too many for 200 by 40 even at size 20, so shrinking stops at the
        // minimum and the overflow is still reported.
        label.AutoShrink = true;
        label.MinFontSize = 20;
        Assert.True(label.Overflows);
        Assert.Equal(20f, label.FittedFontSize, 3);
    }

    /// <summary>
    /// An outline counts only when both its width and its alpha are above zero: width 4 with alpha
    /// 0 draws nothing. A half-transparent shadow is enough by itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 4f, 1f, true)]
    [InlineData(0f, 4f, 0f, false)]
    [InlineData(0.5f, 0f, 0f, true)]
    public void A_clear_image_is_drawn_only_for_its_outline_or_shadow(float shadowAlpha, float outline, float outlineAlpha, bool shown)
    {
        var driver = new EngineDriver();
        var canvas = new SceneObject("Canvas", driver.Engine, widget: true);
        canvas.AddComponent<Canvas>();
        var ring = SceneObject.CreateWidget("Ring", canvas).AddComponent<Image>();
        ring.Color = Color.Clear;
        ring.ShadowColor = Color.Black.WithAlpha(shadowAlpha);
        ring.OutlineWidth = outline;
        ring.OutlineColor = Color.White.WithAlpha(outlineAlpha);

        Assert.Equal(shown, driver.IsShown("Canvas/Ring"));
    }

    [Fact]
    public void A_screen_comes_in_within_the_transition_time_and_can_be_clicked_while_it_does()
    {
        var driver = new EngineDriver();
        var canvas = new SceneObject("Canvas", driver.Engine, widget: true);
        canvas.AddComponent<Canvas>();
        var screen = SceneObject.CreateWidget("Screen", canvas);
        screen.RectTransform!.Stretch();
        var transition = screen.AddComponent<ScreenTransition>();
        transition.Kind = TransitionKind.Slide;
        transition.Seconds = 0.15f;
        var button = SceneObject.CreateWidget("Go", screen);
        button.RectTransform!.SizeDelta = new Vector2(200, 80);
        button.AddComponent<Image>();
        var go = button.AddComponent<Button>();
        // The screen spends a frame hidden, so that switching it on below is what starts the
        // transition.
        screen.SetActive(false);
        driver.StepFrame();

        screen.SetActive(true);
        // A third of the 0.15 seconds has passed, so the alpha must lie strictly between its two
        // ends.
        driver.StepFrame(0.05);
        var item = driver.Engine.Widgets.CollectDrawList().Single(d => d.Graphic.Name == "Go");
        Assert.InRange(item.Alpha, 0.01f, 0.99f);
        Assert.True(item.Rect.X > button.RectTransform.WorldRect.X, "a sliding screen is drawn to the right of its place");
        driver.Click("Canvas/Screen/Go");
        Assert.Equal(1, go.ClickCount);

        // Twelve frames of 1/60 second add 0.2 seconds, more than the whole transition.
        driver.StepFrames(12, 1.0 / 60);
        Assert.False(transition.IsRunning);
        item = driver.Engine.Widgets.CollectDrawList().Single(d => d.Graphic.Name == "Go");
        Assert.Equal(1f, item.Alpha);
        Assert.Equal(button.RectTransform.WorldRect, item.Rect);
        transition.Seconds = 1f;
        Assert.Equal(ScreenTransition.MaxSeconds, transition.Seconds);
    }
}
