using System.Numerics;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>The painted lines of the surface: straight runs and arcs, each a flat band of the given width.</summary>
public sealed class FieldMarkings
{
    public Color Color { get; set; } = Color.White;

    public float Width { get; set; } = 0.06f;

    /// <summary>Polylines of [x, z] points.</summary>
    public List<Vector2[]> Lines { get; set; } = new();

    public List<MarkingArc> Arcs { get; set; } = new();

    /// <summary>Painted areas (the keys under the hoops, the goal boxes).</summary>
    public List<MarkingArea> Areas { get; set; } = new();
}
