using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws its object as one simple solid, centred on the object's position plus <see cref="Offset"/>,
/// turned and scaled with the object. The match view is built from these: pitch, hoops, figures, ball.
/// </summary>
public sealed class PrimitiveRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>The solid's size in the object's own units (see <see cref="PrimitiveShape"/>).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the solid's centre sits in the object's own space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The object's placement as one matrix: scale, then turn, then move.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var transform = Transform;
            return Matrix4x4.CreateTranslation(Offset) *
                   Matrix4x4.CreateScale(transform.LossyScale) *
                   Matrix4x4.CreateFromQuaternion(transform.Rotation) *
                   Matrix4x4.CreateTranslation(transform.Position);
        }
    }
}
