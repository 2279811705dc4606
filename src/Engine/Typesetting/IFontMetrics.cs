namespace Quillon.Engine.Typesetting;

/// <summary>How wide text is and how tall its lines are, so layout can wrap; the drawing layer plugs in a real font.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);

    float LineHeight(float size);
}
