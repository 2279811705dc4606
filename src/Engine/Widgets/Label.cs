using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Typesetting;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Text in a widget's rectangle: font size, colour, alignment, outline and shadow, rich-text tags, wrapped
/// to the rectangle's width. Layout goes through the engine's font metrics.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private TextLayoutResult? _layout;
    private (string Text, float Size, Color Color, bool Rich, bool Wrap, bool Bold, float Width, IFontMetrics? Metrics) _layoutKey;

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
        float width = Wrap ? RectTransform.Size.X : float.PositiveInfinity;
        var key = (_text, FontSize, Color, RichText, Wrap, Bold, width, metrics);
        if (_layout == null || key != _layoutKey)
        {
            _layout = TextLayout.Build(Runs(), metrics, width, FontSize);
            _layoutKey = key;
        }
        return _layout;
    }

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
