using Quillon.Engine.Typesetting;

namespace Quillon.Engine.Drawing;

/// <summary>The real font's measures, so text wraps in the window where it is drawn.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Without a bold face, bold is drawn as the regular face struck twice, a little wider.</summary>
    public const float BoldWidening = 0.06f;

    public const float LineSpacing = 1.2f;

    private readonly DrawingFont _font;

    public RaylibFontMetrics(DrawingFont font)
    {
        _font = font ?? throw new ArgumentNullException(nameof(font));
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return 0f;
        }

        if (bold && _font.HasBoldFace)
        {
            return _font.Measure(text.ToString(), size, bold: true).X;
        }

        var width = _font.Measure(text.ToString(), size).X;
        return bold ? width + size * BoldWidening : width;
    }

    public float LineHeight(float size) => size * LineSpacing;
}
