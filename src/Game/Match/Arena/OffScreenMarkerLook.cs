using System.Numerics;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>The ball marker's arrows: their size, how far from the screen's edges they sit, and their colours by holder.</summary>
public sealed class OffScreenMarkerLook
{
    public Vector2 ArrowSize { get; set; } = new(72f, 90f);

    public float EdgeGap { get; set; } = 24f;

    public Color LocalColor { get; set; } = new(1f, 0.77f, 0.18f);

    public Color AwayColor { get; set; } = new(0.96f, 0.22f, 0.15f);

    public Color BlankColor { get; set; } = Color.White;
}
