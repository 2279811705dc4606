using System.Numerics;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>The playing surface, flat at floor height; the ground beyond is the camera's background.</summary>
public sealed class FieldFloor
{
    /// <summary>Width (x) and length (z) of the playing surface.</summary>
    public Vector2 Size { get; set; } = new(10, 10);

    public Color Color { get; set; } = Color.Grey;

    /// <summary>Bands across the length in a second colour (mown grass, boards); 0 for none.</summary>
    public int Stripes { get; set; }

    public Color StripeColor { get; set; } = Color.Grey;
}
