using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>Something a widget draws: a colour over its rectangle, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer hits it (and so whatever lies under it does not get the event).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException(GetType().Name + " on \"" + Name + "\" needs a widget object (created with SceneObject.CreateWidget)");
}
