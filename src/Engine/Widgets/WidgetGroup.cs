using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Fades and shifts everything below it as one, for drawing only: the pointer still finds the widgets where
/// their rectangles are, so a screen that slides in can be clicked at once.
/// </summary>
public sealed class WidgetGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity 0..1 multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>How far everything below is drawn from its place, in this widget's own units.</summary>
    public Vector2 Offset { get; set; }
}
