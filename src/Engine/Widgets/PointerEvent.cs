using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>A pointer event as a widget sees it; positions are screen pixels, y up.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }

    /// <summary>The object the pointer is over (the top widget hit), if any.</summary>
    public SceneObject? Hit { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>For a wheel event, the notches turned (positive away from the player); 0 otherwise.</summary>
    public float ScrollAmount { get; internal set; }
}
