using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>
/// Every screen and modal of the menus, in every language and tested window size: no two sibling panels, buttons or
/// labels cover each other (beyond the overlaps the layouts mean), and every text reads against what it is drawn on.
/// </summary>
public sealed class ScreenOverlapTests
{
    /// <summary>The least contrast of a text over its fill, as readable text asks for.</summary>
    public const double LeastContrast = 4.5;

    // Pixels two boxes may share before they count as covering each other: anti-aliased edges and rounding.
    private const float Slack = 2f;

    public static TheoryData<string, int, int> Windows => new()
    {
        { "English", 1280, 720 },
        { "Spanish", 1280, 720 },
        { "French", 1280, 720 },
        { "English", 1920, 1080 },
        { "Spanish", 1920, 1080 },
        { "French", 1920, 1080 },
    };

    /// <summary>
    /// Overlaps the layouts mean, as "path of the one drawn below | path of the one drawn above" with the screen or
    /// modal's own part of the path.
    /// </summary>
    private static readonly HashSet<string> Intended = new(StringComparer.Ordinal)
    {
        // The chosen tab's underline runs along the foot of its word.
        "Board/Tabs/Season/Label | Board/Tabs/Season/Marker",
        "Customise/Tabs/Attributes/Label | Customise/Tabs/Attributes/Marker",
        // The waiting line stands over the past season's list until the list comes.
        "Side/Previous/List | Side/Previous/Waiting",
        // The unlock box stands in front of the tournaments while they are in beta.
        "Soon | Beta",
        // The statistics card's close button sits on its corner.
        "Panel/Card | Panel/Close",
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_two_sibling_panels_of_a_screen_or_modal_cover_each_other(string language, int width, int height)
    {
        var found = Walk(language, width, height, Overlaps);

        Assert.True(found.Count == 0, found.Count + " overlaps:\n" + string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_text_reads_at_4_5_to_1_over_what_it_is_drawn_on(string language, int width, int height)
    {
        var found = Walk(language, width, height, LowContrast);

        Assert.True(found.Count == 0, found.Count + " texts under " + LeastContrast + ":1:\n" + string.Join("\n", found));
    }

    private static List<string> Walk(string language, int width, int height, Func<List<DrawItem>, string, IEnumerable<string>> check)
    {
        using var run = new GameRun();
        run.Driver.Engine.SetScreenSize(width, height);
        run.Driver.Engine.Widgets.FontMetrics = new LayoutDataTests.WindowLikeMetrics();
        run.Driver.Engine.Localization.CurrentLanguage = language;
        run.Player("Maximiliano Quintanilla", wins: 3).cash = 1234567;
        run.OpenMenus();
        var menus = MainUiManager.Live!;
        var found = new List<string>();
        foreach (var screen in Enum.GetValues<MainUiScreen>().Where(s => s != MainUiScreen.NotSet))
        {
            MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
            MainUiManager.SetToScreen(screen);
            // The loading screen goes on into the match after a moment: it is looked at on its first frame.
            if (screen == MainUiScreen.LoadingGameplay) run.Driver.StepFrame();
            else Settle(run);
            found.AddRange(check(Shown(run), screen.ToString()));
        }

        foreach (var modal in Enum.GetValues<MainUiModal>().Where(m => m != MainUiModal.None))
        {
            menus.ShowModal(modal);
            Settle(run);
            found.AddRange(check(Shown(run), modal.ToString()));
        }

        return found.Distinct().ToList();
    }

    // Past the screens' and modals' ways in, which fade what they show.
    private static void Settle(GameRun run) => run.Driver.StepFrames(40);

    private static List<DrawItem> Shown(GameRun run) => run.Driver.Engine.Widgets.CollectDrawList().Where(WidgetSystem.IsShown).ToList();

    private static Rect Visible(DrawItem item) => item.Rect.Intersect(item.Clip);

    // For every parent, the children that draw something, each as the box of what it draws (a text by its letters, not
    // its box); two of them sharing more than the slack cover each other when one holds a text or a control, unless the
    // one drawn first is a panel holding the other whole (a card's badge). Art over art is the look, and the canvas's
    // layers (backdrop, screens, top bar, modals) lie over each other by design.
    private static IEnumerable<string> Overlaps(List<DrawItem> items, string where)
    {
        var boxes = new Dictionary<SceneObject, (Rect Box, int First, bool Panel, bool Content)>();
        for (int i = 0; i < items.Count; i++)
        {
            var own = items[i].Graphic.SceneObject;
            var rect = items[i].Graphic is Label label ? Ink(label, Visible(items[i])) : Visible(items[i]);
            bool content = items[i].Graphic is Label { PlainText.Length: > 0 } || own.GetComponent<Selectable>() != null;
            for (var node = own; node.Transform.Parent != null; node = node.Transform.Parent.Owner)
            {
                bool panel = node == own && items[i].Graphic is Image;
                boxes[node] = boxes.TryGetValue(node, out var was)
                    ? (Union(was.Box, rect), was.First, was.Panel || panel, was.Content || content)
                    : (rect, i, panel, content);
            }
        }

        foreach (var family in boxes.Keys.GroupBy(n => n.Transform.Parent!.Owner).Where(f => f.Key.Transform.Parent != null))
        {
            var children = family.OrderBy(c => boxes[c].First).ToList();
            for (int a = 0; a < children.Count; a++)
            {
                for (int b = a + 1; b < children.Count; b++)
                {
                    var (below, above) = (boxes[children[a]], boxes[children[b]]);
                    var shared = below.Box.Intersect(above.Box);
                    if (shared.Width <= Slack || shared.Height <= Slack || !below.Content && !above.Content) continue;
                    if (below.Panel && Holds(below.Box, above.Box)) continue;
                    string pair = Local(children[a], where) + " | " + Local(children[b], where);
                    if (!Intended.Contains(pair)) yield return where + ": " + pair + " (" + Box(below.Box) + " and " + Box(above.Box) + ")";
                }
            }
        }
    }

    // A text against the topmost fill drawn before it under its middle: plain-colour images only, a picture's pixels
    // are not known here.
    private static IEnumerable<string> LowContrast(List<DrawItem> items, string where)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Label { PlainText.Length: > 0 } label) continue;
            var middle = Visible(items[i]).Center;
            for (int j = i - 1; j >= 0; j--)
            {
                if (items[j].Graphic is not Image fill || !Visible(items[j]).Contains(middle) || fill.Color.A * items[j].Alpha < 0.6f) continue;
                if (fill.Picture != null) break;
                double ratio = Contrast(label.Color, fill.Color);
                if (ratio < LeastContrast) yield return where + ": " + Local(label.SceneObject, where) + " \"" + label.PlainText + "\" " + ratio.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ":1 (" + label.Color.ToHex() + " over " + fill.Color.ToHex() + ") over " + Local(fill.SceneObject, where);
                break;
            }
        }
    }

    /// <summary>The contrast ratio of two colours by their relative luminance, 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    // Where the letters are: the lines as the painter sets them in the label's box.
    private static Rect Ink(Label label, Rect shown)
    {
        var layout = label.Layout();
        if (layout.Lines.Count == 0) return shown;
        var rect = label.RectTransform.WorldRect;
        var scale = label.RectTransform.WorldScale;
        var size = label.RectTransform.Size;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in layout.Lines)
        {
            float from = rect.X + label.LineOffset(line, size.X) * scale.X;
            left = Math.Min(left, from);
            right = Math.Max(right, from + line.Width * scale.X);
        }

        float top = rect.YMax - label.BlockOffset(layout.Height, size.Y) * scale.Y;
        var ink = new Rect(left, top - layout.Height * scale.Y, right - left, layout.Height * scale.Y);
        return ink.Intersect(shown);
    }

    private static string Box(Rect r) => FormattableString.Invariant($"{r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0}");

    private static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));

    private static string Local(SceneObject node, string where)
    {
        string path = node.Transform.Path;
        int at = path.IndexOf("/" + where + "/", StringComparison.Ordinal);
        return at >= 0 ? path[(at + where.Length + 2)..] : path;
    }
}
