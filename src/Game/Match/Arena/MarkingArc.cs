using System.Numerics;

namespace Zozaz;

/// <summary>A circle or part of one; angles in degrees from +x towards +z.</summary>
public sealed class MarkingArc
{
    public Vector2 Center { get; set; }

    public float Radius { get; set; } = 1f;

    public float From { get; set; }

    public float To { get; set; } = 360f;
}
