using Quillon.Engine.Geometry;

namespace Quillon.Engine.Widgets;

/// <summary>The colour of a widget's graphic in each <see cref="SelectionState"/>.</summary>
public readonly record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
