/*
 * Checks how SolidBatch merges many solids into shared vertex chunks, already placed in world
 * space. Tests make PrimitiveRenderers through Solid, hand them to Build as a list, then read
 * chunks by index and compare them with the source meshes from MeshOf. A chunk stores flat arrays,
 * three floats per position and normal and four bytes per colour, with the solids' vertices one
 * after another in list order. xUnit makes a new instance for each test, so the engine field isn't
 * shared between them.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Tests.Drawing;

public sealed class SolidBatchTests
{
    private readonly GameEngine _engine = new(new ManualClock());

    [Fact]
    public void SolidsArePlacedInTheWorldWithTheirNormalsTurnedAndTheirColourOnEachCorner()
    {
        var board = Solid(PrimitiveShape.Box, new Vector3(4f, 1f, 0.1f), new Color(1f, 0.5f, 0f));
        board.Transform.Position = new Vector3(0f, 2f, 8f);
        board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var ball = Solid(PrimitiveShape.Sphere, new Vector3(1.2f), Color.White);
        ball.Transform.Position = new Vector3(-3f, 0.6f, 0f);
        var batch = new SolidBatch();

        batch.Build(new List<PrimitiveRenderer> { board, ball });

        Assert.Equal(1, batch.ChunkCount);
        var chunk = batch[0];
        var boardCorners = batch.MeshOf(board).VertexCount;
        Assert.Equal(boardCorners + batch.MeshOf(ball).VertexCount, chunk.VertexCount);
        Assert.Equal(batch.MeshOf(board).IndexCount + batch.MeshOf(ball).IndexCount, chunk.IndexCount);
        for (var v = 0; v < chunk.VertexCount; v++)
        {
            var at = new Vector3(chunk.Positions[v * 3], chunk.Positions[v * 3 + 1], chunk.Positions[v * 3 + 2]);
            var normal = new Vector3(chunk.Normals[v * 3], chunk.Normals[v * 3 + 1], chunk.Normals[v * 3 + 2]);
            // Corners below boardCorners belong to the board, the first solid in the list, and the
            // rest to the ball.
            var (centre, colour) = v < boardCorners ? (board.Transform.Position, board.Color) : (ball.Transform.Position, ball.Color);
            Assert.Equal(1f, normal.Length(), 3);
            // Both solids are convex and centred on their position, so an outward normal has a
            // positive product with the corner's offset; normals left unturned would fail on some
            // of the board's corners.
            Assert.True(Vector3.Dot(normal, at - centre) > 0f, $"corner {v} at {at} has the normal {normal}");
            Assert.Equal((colour.RByte, colour.GByte, colour.BByte, colour.AByte), (chunk.Colors[v * 4], chunk.Colors[v * 4 + 1], chunk.Colors[v * 4 + 2], chunk.Colors[v * 4 + 3]));
        }

        // The board turned a quarter: its thin side now faces along x, and it spans 4 units along z.
        var boardXs = Enumerable.Range(0, boardCorners).Select(v => chunk.Positions[v * 3]).ToArray();
        var boardZs = Enumerable.Range(0, boardCorners).Select(v => chunk.Positions[v * 3 + 2]).ToArray();
        Assert.Equal(0.1f, boardXs.Max() - boardXs.Min(), 3);
        Assert.Equal(4f, boardZs.Max() - boardZs.Min(), 3);
        // The ball's triangles name its own corners, after the board's.
        Assert.All(chunk.Indices[batch.MeshOf(board).IndexCount..].ToArray(), index => Assert.InRange(index, boardCorners, chunk.VertexCount - 1));
    }

    [Fact]
    public void AStretchedSolidKeepsItsNormalsSquareToItsFaces()
    {
        var slab = Solid(PrimitiveShape.Sphere, new Vector3(1f), Color.White);
        // Normals need the inverse of the stretch: a local normal (0.1, 0.995, 0) scaled by 8 like
        // a position tilts to about (0.63, 0.78, 0), while dividing x by 8 keeps it near (0.01, 1,
        // 0).
        slab.Transform.LocalScale = new Vector3(8f, 1f, 1f);
        var batch = new SolidBatch();

        batch.Build(new List<PrimitiveRenderer> { slab });

        // On a long flat ellipsoid a corner near its top looks nearly straight up, not out along its length.
        var chunk = batch[0];
        // The small cost on |x| settles near ties in height for the corner closest to the middle.
        var top = Enumerable.Range(0, chunk.VertexCount).MaxBy(v => chunk.Positions[v * 3 + 1] - MathF.Abs(chunk.Positions[v * 3]) * 0.01f);
        Assert.True(chunk.Normals[top * 3 + 1] > 0.95f, $"the normal at the top is ({chunk.Normals[top * 3]}, {chunk.Normals[top * 3 + 1]}, {chunk.Normals[top * 3 + 2]})");
    }

    [Fact]
    public void ACrowdTooBigForOneChunkSpillsIntoTheNextWithoutLosingACorner()
    {
        var solids = new List<PrimitiveRenderer>();
        for (var i = 0; i < 400; i++)
        {
            solids.Add(Solid(PrimitiveShape.Capsule, new Vector3(1f, 2f, 1f), Color.White));
        }

        var batch = new SolidBatch();
        batch.Build(solids);
        // Building twice shows that a build starts over: vertices left from the first would make
        // the total 800 solids' worth instead of 400.
        batch.Build(solids);

        var perSolid = batch.MeshOf(solids[0]).VertexCount;
        Assert.True(batch.ChunkCount >= 2, $"{batch.ChunkCount} chunks");
        Assert.Equal(400 * perSolid, Enumerable.Range(0, batch.ChunkCount).Sum(c => batch[c].VertexCount));
        // The lower bound means no chunk is left empty or with less than one solid's vertices.
        Assert.All(Enumerable.Range(0, batch.ChunkCount), c => Assert.InRange(batch[c].VertexCount, perSolid, SolidBatch.MaxVerticesPerChunk));
    }

    private PrimitiveRenderer Solid(PrimitiveShape shape, Vector3 size, Color color)
    {
        var solid = SceneObject.Create("Solid", null, _engine).AddComponent<PrimitiveRenderer>();
        solid.Shape = shape;
        solid.Size = size;
        solid.Color = color;
        return solid;
    }
}
