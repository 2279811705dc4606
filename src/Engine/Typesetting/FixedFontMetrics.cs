namespace Quillon.Engine.Typesetting;

/// <summary>
/// The headless font: every character is half the font size wide (five eighths in bold) and a line is
/// one and a quarter font sizes tall, so tests can compute layouts by hand.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public const float Advance = 0.5f;
    public const float BoldAdvance = 0.625f;
    public const float LineSpacing = 1.25f;

    public static readonly FixedFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? BoldAdvance : Advance);

    public float LineHeight(float size) => size * LineSpacing;
}
