using System.Numerics;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>A painted rectangle of the surface.</summary>
public sealed class MarkingArea
{
    public Vector2 Center { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;
}
