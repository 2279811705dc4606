/*
 * Checks the meshes PrimitiveMesh builds: their drawn size, their normals and the choice between
 * fine and coarse versions. The size test goes through a PrimitiveRenderer, which turns shape and
 * size into a mesh proportion and a draw matrix, and measures the transformed vertices. The normal
 * test builds meshes directly from a proportion and works in mesh space, where the solid is
 * centred on the origin. The last test compares two renderers' choice of mesh and the triangle
 * counts behind it.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Tests.Drawing;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Size and extent differ where a shape ignores part of its size: a plane has no thickness, a
    /// cylinder takes its depth from its width (0.2, not 9), and a capsule is no shorter than its
    /// diameter (1, not 0.5).
    /// </summary>
    public static readonly TheoryData<PrimitiveShape, Vector3, Vector3> ShapesAndTheirExtent = new()
    {
        // Shape, size, the width, height and depth it is drawn at.
        { PrimitiveShape.Plane, new Vector3(24f, 1f, 13f), new Vector3(24f, 0f, 13f) },
        { PrimitiveShape.Box, new Vector3(2f, 0.5f, 3f), new Vector3(2f, 0.5f, 3f) },
        { PrimitiveShape.Sphere, new Vector3(1.2f), new Vector3(1.2f) },
        { PrimitiveShape.Capsule, new Vector3(1.1f, 2f, 1.1f), new Vector3(1.1f, 2f, 1.1f) },
        { PrimitiveShape.Capsule, new Vector3(1f, 0.5f, 1f), new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Cylinder, new Vector3(0.2f, 3f, 9f), new Vector3(0.2f, 3f, 0.2f) },
        { PrimitiveShape.Cone, new Vector3(1f, 2f, 1f), new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Ring, new Vector3(0.9f, 0.06f, 0.9f), new Vector3(0.9f, 0.06f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(ShapesAndTheirExtent))]
    public void EachShapeIsDrawnAtItsDocumentedSize(PrimitiveShape shape, Vector3 size, Vector3 extent)
    {
        var engine = new GameEngine(new ManualClock());
        var renderer = SceneObject.Create("Solid", null, engine).AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Transform.Position = new Vector3(3f, 1f, -2f);

        var mesh = PrimitiveMesh.Build(shape, renderer.MeshProportion);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var position in mesh.Positions)
        {
            var placed = Vector3.Transform(position, renderer.DrawMatrix);
            min = Vector3.Min(min, placed);
            max = Vector3.Max(max, placed);
        }

        // Proportions are kept in 64ths of the diameter.
        var tolerance = size.X / PrimitiveMesh.ProportionSteps + 1e-3f;
        Assert.True(Vector3.Distance(max - min, extent) <= tolerance, $"{shape} spans {max - min}, not {extent}");
        Assert.True(Vector3.Distance((max + min) / 2f, renderer.Transform.Position) <= tolerance, $"{shape} is centred on {(max + min) / 2f}");
    }

    /// <summary>
    /// A ring of proportion 8 has a tube 8 / 64 = 0.125 thick, so the circle it runs round has
    /// radius 0.5 - 0.0625 = 0.4375. A capsule is measured from the nearest point of its middle
    /// line, the other solids from their centre.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Plane, 0, false)]
    [InlineData(PrimitiveShape.Box, 0, false)]
    [InlineData(PrimitiveShape.Sphere, 0, false)]
    [InlineData(PrimitiveShape.Sphere, 0, true)]
    [InlineData(PrimitiveShape.Capsule, 128, false)]
    [InlineData(PrimitiveShape.Capsule, 115, true)]
    [InlineData(PrimitiveShape.Cylinder, 0, false)]
    [InlineData(PrimitiveShape.Cone, 0, true)]
    [InlineData(PrimitiveShape.Ring, 8, false)]
    public void NormalsAreOfUnitLengthAndPointOutOfTheSolid(PrimitiveShape shape, int proportion, bool coarse)
    {
        var mesh = PrimitiveMesh.Build(shape, proportion, coarse);

        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.True(mesh.Indices.Count > 0 && mesh.Indices.Count % 3 == 0);
        Assert.All(mesh.Indices, index => Assert.InRange(index, 0, mesh.Positions.Count - 1));
        for (var i = 0; i < mesh.Positions.Count; i++)
        {
            var position = mesh.Positions[i];
            var normal = mesh.Normals[i];
            Assert.Equal(1f, normal.Length(), 3);
            // Outward: away from the centre, or for a ring away from the circle its tube runs round.
            var inside = shape == PrimitiveShape.Ring
                ? Vector3.Normalize(position with { Y = 0f }) * (0.5f - proportion / (float)PrimitiveMesh.ProportionSteps / 2f)
                : shape == PrimitiveShape.Capsule ? new Vector3(0f, Math.Clamp(position.Y, -Stretch(proportion), Stretch(proportion)), 0f) : Vector3.Zero;
            // A flat plane has no inside to point away from, so its normals are checked against
            // straight up. Elsewhere a vertex on the inside point itself is skipped, as it gives
            // no direction.
            if (shape == PrimitiveShape.Plane)
            {
                Assert.Equal(Vector3.UnitY, normal);
            }
            else if (Vector3.Distance(position, inside) > 1e-4f)
            {
                Assert.True(Vector3.Dot(normal, position - inside) > 0f, $"{shape}: the normal {normal} at {position} points inward");
            }
        }
    }

    [Fact]
    public void SmallSolidsUseTheCoarseMeshWithFewerTriangles()
    {
        var engine = new GameEngine(new ManualClock());
        var head = SceneObject.Create("Head", null, engine).AddComponent<PrimitiveRenderer>();
        head.Shape = PrimitiveShape.Sphere;
        head.Size = new Vector3(0.36f);
        var ball = SceneObject.Create("Ball", null, engine).AddComponent<PrimitiveRenderer>();
        ball.Shape = PrimitiveShape.Sphere;
        ball.Size = new Vector3(0.36f);
        // Scale counts toward the choice: both have size 0.36, but this one is drawn 0.36 * 3 =
        // 1.08 across and keeps the fine mesh.
        ball.Transform.LocalScale = new Vector3(3f);

        Assert.True(head.UsesCoarseMesh);
        Assert.False(ball.UsesCoarseMesh);
        Assert.True(PrimitiveMesh.Build(PrimitiveShape.Sphere, coarse: true).IndexCount * 2 < PrimitiveMesh.Build(PrimitiveShape.Sphere).IndexCount);
    }

    /// <summary>
    /// Half the length of a capsule's straight middle when its diameter is 1: proportion 128 is 128
    /// / 64 = 2 diameters tall, giving (2 - 1) / 2 = 0.5; proportion 115 gives about 0.398.
    /// </summary>
    private static float Stretch(int proportion) => (proportion / (float)PrimitiveMesh.ProportionSteps - 1f) / 2f;
}
