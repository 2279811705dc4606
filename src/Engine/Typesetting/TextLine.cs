namespace Quillon.Engine.Typesetting;

/// <summary>One laid-out line: its pieces, its width (trailing spaces left out) and height.</summary>
public sealed record TextLine(IReadOnlyList<TextSegment> Segments, float Width, float Height)
{
    public string PlainText => string.Concat(Segments.Select(s => s.Text));
}
