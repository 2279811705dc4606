using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Typesetting;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Text in a widget's rectangle: font size, colour, alignment, outline and shadow, rich-text tags, wrapped
/// to the rectangle's width. Layout goes through the engine's font metrics. With <see cref="AutoShrink"/> a text
/// too long for its box (a long translation) is set smaller, down to <see cref="MinFontSize"/>, until it fits.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private TextLayoutResult? _layout;
    private (string Text, float Size, Color Color, bool Rich, bool Wrap, bool Bold, Vector2 Box, float Min, bool Shrink, IFontMetrics? Metrics) _layoutKey;
    private float _fittedScale = 1f;
    private bool _overflows;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 14f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Whether tags are read (otherwise shown as written).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool HasOutline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 1f;

    /// <summary>Whether the text is set smaller when it does not fit its rectangle.</summary>
    public bool AutoShrink { get; set; }

    /// <summary>The smallest size <see cref="AutoShrink"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 12f;

    public bool HasShadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 ShadowOffset { get; set; } = new(1f, -1f);

    /// <summary>The text without tags: what a player reads.</summary>
    public string PlainText => RichText ? Typesetting.RichText.StripTags(_text) : _text;

    public List<TextRun> Runs() => RichText
        ? Typesetting.RichText.Parse(_text, Color, FontSize, Bold)
        : new List<TextRun> { new(_text, Color, FontSize, Bold, false) };

    /// <summary>The lines as they are drawn in the current rectangle (in the widget's own units).</summary>
    public TextLayoutResult Layout()
    {
        var metrics = Engine.Widgets.FontMetrics;
        var box = RectTransform.Size;
        var key = (_text, FontSize, Color, RichText, Wrap, Bold, box, MinFontSize, AutoShrink, metrics);
        if (_layout == null || key != _layoutKey)
        {
            float width = Wrap ? box.X : float.PositiveInfinity;
            var runs = Runs();
            _fittedScale = 1f;
            _layout = TextLayout.Build(runs, metrics, width, FontSize);
            float widestWord = WidestWord(runs, metrics);
            _overflows = DoesNotFit(_layout, widestWord, 1f, box);
            if (AutoShrink && FontSize > 0f)
            {
                float least = Math.Min(1f, MinFontSize / FontSize);
                while (_overflows && _fittedScale > least)
                {
                    _fittedScale = Math.Max(least, _fittedScale * 0.92f);
                    _layout = TextLayout.Build(Scaled(runs, _fittedScale), metrics, width, FontSize * _fittedScale);
                    _overflows = DoesNotFit(_layout, widestWord, _fittedScale, box);
                }
            }
            _layoutKey = key;
        }
        return _layout;
    }

    /// <summary>The size the text is drawn at: the font size, or less where it had to shrink to fit.</summary>
    public float FittedFontSize
    {
        get
        {
            Layout();
            return FontSize * _fittedScale;
        }
    }

    /// <summary>Whether the text, as laid out now, still passes its rectangle (or breaks a word to stay inside).</summary>
    public bool Overflows
    {
        get
        {
            Layout();
            return _overflows;
        }
    }

    private static bool DoesNotFit(TextLayoutResult layout, float widestWord, float scale, Vector2 box) =>
        layout.Height > box.Y + 0.5f || layout.Width > box.X + 0.5f || widestWord * scale > box.X + 0.5f;

    private static float WidestWord(List<TextRun> runs, IFontMetrics metrics)
    {
        float widest = 0f;
        foreach (var run in runs)
        {
            foreach (var word in run.Text.Split(new[] { ' ', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries))
            {
                widest = Math.Max(widest, metrics.MeasureWidth(word, run.Size, run.Bold));
            }
        }
        return widest;
    }

    private static List<TextRun> Scaled(List<TextRun> runs, float scale) => runs.Select(r => r with { Size = r.Size * scale }).ToList();

    /// <summary>Width the text takes unwrapped.</summary>
    public float PreferredWidth => TextLayout.Build(Runs(), Engine.Widgets.FontMetrics, float.PositiveInfinity, FontSize).Width;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Layout().Height;

    /// <summary>Where a line starts, from the rectangle's left edge, for the alignment.</summary>
    public float LineOffset(TextLine line, float rectWidth) => Alignment switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => (rectWidth - line.Width) * 0.5f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rectWidth - line.Width,
        _ => 0f,
    };

    /// <summary>Where the first line's top sits below the rectangle's top, for the alignment.</summary>
    public float BlockOffset(float textHeight, float rectHeight) => Alignment switch
    {
        TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => (rectHeight - textHeight) * 0.5f,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rectHeight - textHeight,
        _ => 0f,
    };

    public override string ToString() => Name + " \"" + PlainText + "\"";
}
