using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>Straight lines through points given in the object's own space (court markings, aim lines).</summary>
public sealed class LineStrip : Component
{
    public List<Vector3> Points { get; } = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Closed { get; set; }

    public IEnumerable<(Vector3 From, Vector3 To)> WorldSegments()
    {
        for (var i = 0; i + 1 < Points.Count; i++)
        {
            yield return (Transform.TransformPoint(Points[i]), Transform.TransformPoint(Points[i + 1]));
        }

        if (Closed && Points.Count > 2)
        {
            yield return (Transform.TransformPoint(Points[^1]), Transform.TransformPoint(Points[0]));
        }
    }
}
