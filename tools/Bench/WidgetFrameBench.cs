/*
 * Builds a synthetic scene in a windowless engine, steps it with a hand-driven clock and turns the
 * measured frame cost into an exit code. Run registers Build as the scene's builder, loads the
 * scene, runs frames untimed to warm up and then times the same local function Frame. Frame shares
 * the clock, the engine and the draw list with Run, so the list printed at the end is the one the
 * last frame collected.
 */
using System.Diagnostics;
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Tools.Bench;

/// <summary>
/// One headless engine frame of a menu-like scene with about 1000 widgets (200 rows of a button image,
/// a label, a rich-text value, an icon and a toggle, in ten clipped scrolling lists with layout groups), plus
/// collecting the draw list and laying out every label the way the drawing layer does. Target: under 1 ms.
/// </summary>
public static class WidgetFrameBench
{
    /// <summary>
    /// Needs frames of at least 1, because the median and p99 index into the samples. Returns 0
    /// when the mean is below 1 ms and 1 otherwise; the median and p99 are only printed.
    /// </summary>
    public static int Run(int frames = 3000)
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        engine.SetScreenSize(1280, 720);
        engine.Scenes.Register("Bench", Build);
        engine.Scenes.LoadScene("Bench");
        var drawList = new List<DrawItem>();

        void Frame()
        {
            // Scene time moves by a fixed 1/60 s whatever the real time spent, so a slow machine
            // steps the scene exactly as a fast one does.
            clock.Advance(1.0 / 60);
            engine.RunFrame();
            engine.Widgets.CollectDrawList(drawList);
            foreach (var item in drawList)
            {
                if (item.Graphic is Label label) label.Layout();
            }
        }

        // These untimed frames keep JIT compilation and first-use work out of the samples.
        for (int i = 0; i < 200; i++) Frame();
        int widgets = engine.AllObjects().Count(o => o.RectTransform != null);
        var samples = new double[frames];
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            // Stopwatch ticks become milliseconds: at a frequency of 10,000,000 a second, 5,000
            // ticks are 0.5 ms.
            samples[i] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
        total.Stop();
        Array.Sort(samples);
        double mean = total.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"widget frame: {widgets} widgets, {drawList.Count} graphics drawn, {frames} frames");
        // The samples are sorted by now, so a position is a rank: with 3000 frames the median is
        // samples[1500] and p99 is samples[2970].
        Console.WriteLine($"  mean {mean:F4} ms, median {samples[frames / 2]:F4} ms, p99 {samples[(int)(frames * 0.99)]:F4} ms (target < 1 ms)");
        return mean < 1.0 ? 0 : 1;
    }

    /// <summary>
    /// Creates one canvas and, for ten lists, a view, a content and 20 rows of 5 objects: 1 + 10 *
    /// (2 + 100) = 1021 objects by its own calls.
    /// </summary>
    private static void Build(Quillon.Engine.Scenes.Scene scene)
    {
        var canvasObject = new SceneObject("Canvas", scene.Engine, widget: true);
        canvasObject.AddComponent<Canvas>();
        for (int list = 0; list < 10; list++)
        {
            var view = SceneObject.CreateWidget("List" + list, canvasObject);
            // The first two vectors cut the width into ten equal columns: list 3 runs from 0.3 to
            // 0.4 across and from 0 to 1 in height.
            view.RectTransform!.Place(new Vector2(list / 10f, 0), new Vector2((list + 1) / 10f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            view.AddComponent<Image>();
            view.AddComponent<RectMask>();
            var content = SceneObject.CreateWidget("Content", view);
            content.RectTransform!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
            var layout = content.AddComponent<LayoutGroup>();
            layout.FitContent = true;
            layout.Spacing = 4;
            view.AddComponent<ScrollView>().Content = content.RectTransform;
            for (int row = 0; row < 20; row++)
            {
                var r = SceneObject.CreateWidget("Row" + row, content);
                r.RectTransform!.SizeDelta = new Vector2(180, 60);
                r.AddComponent<Image>();
                r.AddComponent<Button>();
                var name = SceneObject.CreateWidget("Name", r);
                name.RectTransform!.Stretch(8, 30, 8, 4);
                var label = name.AddComponent<Label>();
                // With 20 rows a list, the numbers never meet: list 3, row 7 is "Player 307".
                label.Text = "Player " + (list * 100 + row);
                label.FontSize = 20;
                var value = SceneObject.CreateWidget("Value", r);
                value.RectTransform!.Stretch(8, 4, 8, 30);
                value.AddComponent<Label>().Text = "<color=#FFD700>" + (row * 37) + "</color> <b>trophies</b>";
                var icon = SceneObject.CreateWidget("Icon", r);
                icon.RectTransform!.SizeDelta = new Vector2(24, 24);
                icon.AddComponent<Image>();
                var toggle = SceneObject.CreateWidget("Toggle", r);
                toggle.RectTransform!.SizeDelta = new Vector2(24, 24);
                toggle.AddComponent<Toggle>();
            }
        }
    }
}
