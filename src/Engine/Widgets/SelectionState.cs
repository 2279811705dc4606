namespace Quillon.Engine.Widgets;

/// <summary>How a widget the player operates looks now: at rest, under the pointer, held down, or switched off.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
