using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>How the colliders of one map layer are drawn.</summary>
public sealed class ColliderLook
{
    public ColliderLookKind Kind { get; set; } = ColliderLookKind.Block;

    public Color Color { get; set; } = Color.Grey;

    /// <summary>A drawn height in place of the collider's own (low walls that do not hide the play); 0 keeps it.</summary>
    public float Height { get; set; }

    /// <summary>Thickness of rings, posts and bars.</summary>
    public float Thickness { get; set; } = 0.1f;

    /// <summary>The net hanging from a rim or behind a goal frame; clear for none.</summary>
    public Color NetColor { get; set; } = Color.Clear;

    /// <summary>How far a rim's net hangs, or a goal's net reaches back.</summary>
    public float NetDepth { get; set; } = 0.5f;

    /// <summary>The colliders of the layer shake when the ball hits a wall near them (walls, and a goal frame's posts).</summary>
    public bool Shakes { get; set; }

    /// <summary>A launch pad: it flashes and lifts when the ball hits it.</summary>
    public bool Launch { get; set; }
}
