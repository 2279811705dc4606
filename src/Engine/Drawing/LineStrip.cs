using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Straight lines through points given in the object's own space (court markings, arcs, net strings). Never
/// lit. A hairline by default; with a <see cref="Width"/> each segment is a band of that width, lying flat
/// when the segment is level (markings on the floor) and turned to the camera otherwise (a net's strings).
/// </summary>
public sealed class LineStrip : Component
{
    public List<Vector3> Points { get; } = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>The band's width in world units; 0 draws a one-pixel line.</summary>
    public float Width { get; set; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Closed { get; set; }

    /// <summary>How many segments <see cref="WorldSegment"/> answers.</summary>
    public int SegmentCount => Points.Count < 2 ? 0 : Closed && Points.Count > 2 ? Points.Count : Points.Count - 1;

    /// <summary>One segment in world space, without making an enumerator (the renderer's way).</summary>
    public (Vector3 From, Vector3 To) WorldSegment(int index) =>
        (Transform.TransformPoint(Points[index]), Transform.TransformPoint(Points[(index + 1) % Points.Count]));

    public IEnumerable<(Vector3 From, Vector3 To)> WorldSegments()
    {
        for (var i = 0; i < SegmentCount; i++)
        {
            yield return WorldSegment(i);
        }
    }
}
