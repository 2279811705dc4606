using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws its object as one simple solid, centred on the object's position plus <see cref="Offset"/>,
/// turned and scaled with the object. The match view is built from these: pitch, hoops, figures, ball.
/// A <see cref="Lighting.SceneLight"/> in the scene shades it by its surface normals; without one it shows
/// its flat colour.
/// </summary>
public sealed class PrimitiveRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>The solid's size in the object's own units (see <see cref="PrimitiveShape"/>).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the solid's centre sits in the object's own space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Which of the shape's unit meshes is drawn: a capsule's height and a ring's tube, in 64ths of the diameter.</summary>
    public int MeshProportion => Shape switch
    {
        PrimitiveShape.Capsule => Steps(Math.Max(1f, Ratio(Size.Y, Size.X)), 1f, 16f),
        PrimitiveShape.Ring => Steps(Ratio(Size.Y, Size.X), 0.01f, 0.5f),
        _ => 0,
    };

    /// <summary>Solids less than this across in the world are drawn from meshes with half the sides.</summary>
    public const float CoarseBelow = 0.8f;

    /// <summary>Whether the solid is small enough for the coarse mesh (a fan's head, not a figure).</summary>
    public bool UsesCoarseMesh
    {
        get
        {
            var extent = MeshScale * Transform.LossyScale;
            return Math.Max(extent.X, Math.Max(extent.Y, extent.Z)) < CoarseBelow;
        }
    }

    /// <summary>How the shape's unit mesh is stretched to <see cref="Size"/>.</summary>
    public Vector3 MeshScale => Shape switch
    {
        PrimitiveShape.Plane => new Vector3(Size.X, 1f, Size.Z),
        PrimitiveShape.Box => Size,
        PrimitiveShape.Cylinder or PrimitiveShape.Cone => new Vector3(Size.X, Size.Y, Size.X),
        _ => new Vector3(Size.X),
    };

    /// <summary>Where the unit mesh of <see cref="PrimitiveMesh.Build"/> is drawn: stretched to size, then placed.</summary>
    public Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(MeshScale) * WorldMatrix;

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

    private static float Ratio(float part, float whole) => whole <= 1e-6f ? 1f : part / whole;

    private static int Steps(float ratio, float min, float max) =>
        (int)MathF.Round(Math.Clamp(ratio, min, max) * PrimitiveMesh.ProportionSteps);
}
