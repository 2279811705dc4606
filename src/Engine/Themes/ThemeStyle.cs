using Quillon.Engine.Geometry;
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Themes;

/// <summary>
/// One named look of the theme, with what it leaves unset taken from the style it extends. A panel reads the
/// fill and shape values, a label the text values, a button both plus the colours of its states and the style
/// of its caption.
/// </summary>
public sealed record ThemeStyle
{
    public string Name { get; init; } = "";

    public Color? Fill { get; init; }

    public float? Radius { get; init; }

    public bool? Shadow { get; init; }

    public Color? Outline { get; init; }

    public float? OutlineWidth { get; init; }

    public float? Sheen { get; init; }

    public float? Font { get; init; }

    public float? MinFont { get; init; }

    public Color? Color { get; init; }

    public bool? Bold { get; init; }

    public TextAlignment? Align { get; init; }

    public bool? TextShadow { get; init; }

    /// <summary>The fill in each state, for buttons, toggles and fields.</summary>
    public StateColors? States { get; init; }

    /// <summary>The caption's text colour in each state.</summary>
    public StateColors? CaptionStates { get; init; }

    /// <summary>The style of a button's or toggle's caption label.</summary>
    public string? Caption { get; init; }

    /// <summary>The style of a toggle's check mark, or a field's placeholder text.</summary>
    public string? Inner { get; init; }

    /// <summary>This style over <paramref name="baseStyle"/>: every value set here wins.</summary>
    public ThemeStyle Over(ThemeStyle baseStyle) => new()
    {
        Name = Name,
        Fill = Fill ?? baseStyle.Fill,
        Radius = Radius ?? baseStyle.Radius,
        Shadow = Shadow ?? baseStyle.Shadow,
        Outline = Outline ?? baseStyle.Outline,
        OutlineWidth = OutlineWidth ?? baseStyle.OutlineWidth,
        Sheen = Sheen ?? baseStyle.Sheen,
        Font = Font ?? baseStyle.Font,
        MinFont = MinFont ?? baseStyle.MinFont,
        Color = Color ?? baseStyle.Color,
        Bold = Bold ?? baseStyle.Bold,
        Align = Align ?? baseStyle.Align,
        TextShadow = TextShadow ?? baseStyle.TextShadow,
        States = States ?? baseStyle.States,
        CaptionStates = CaptionStates ?? baseStyle.CaptionStates,
        Caption = Caption ?? baseStyle.Caption,
        Inner = Inner ?? baseStyle.Inner,
    };
}
