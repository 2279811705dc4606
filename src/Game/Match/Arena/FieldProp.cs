using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>One solid of the scenery.</summary>
public sealed class FieldProp
{
    public string Name { get; set; } = "Prop";

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The centre of the solid.</summary>
    public Vector3 Position { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Turn in degrees (pitch, yaw, roll).</summary>
    public Vector3 Euler { get; set; }

    public Color Color { get; set; } = Color.Grey;

    /// <summary>Shakes like a goal post when the ball hits a wall near it.</summary>
    public bool Shakes { get; set; }
}
