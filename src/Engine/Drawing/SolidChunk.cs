/*
 * Gathers many placed primitives into one set of arrays, ready to copy to the graphics card.
 * SolidBatch clears a chunk before each refill and appends meshes until the next would pass its
 * limits; SolidMeshes then reads the spans. The two counts say how much of the arrays is in use,
 * and Clear resets just those, so the arrays keep their size between frames.
 */
using System.Numerics;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Part of a <see cref="SolidBatch"/>: corners (x, y, z), normals (x, y, z) and colours (r, g, b, a bytes) side by
/// side in world space, and the triangles' corner numbers.
/// </summary>
public sealed class SolidChunk
{
    private float[] _positions = new float[3 * 1024];
    private float[] _normals = new float[3 * 1024];
    private byte[] _colors = new byte[4 * 1024];
    private ushort[] _indices = new ushort[6 * 1024];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// Covers the filled part only. An Append that outgrows an array replaces it, so take the spans
    /// after the last Append.
    /// </summary>
    public ReadOnlySpan<float> Positions => _positions.AsSpan(0, VertexCount * 3);

    public ReadOnlySpan<float> Normals => _normals.AsSpan(0, VertexCount * 3);

    public ReadOnlySpan<byte> Colors => _colors.AsSpan(0, VertexCount * 4);

    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    internal void Append(PrimitiveMesh mesh, Matrix4x4 place, Color color)
    {
        var first = VertexCount;
        Grow(ref _positions, (first + mesh.VertexCount) * 3);
        Grow(ref _normals, (first + mesh.VertexCount) * 3);
        Grow(ref _colors, (first + mesh.VertexCount) * 4);
        Grow(ref _indices, IndexCount + mesh.IndexCount);
        // Normals turn by the inverse of the placement, transposed, so they stay square to a stretched surface.
        var turnNormals = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var positions = mesh.PositionSpan;
        var normals = mesh.NormalSpan;
        var (r, g, b, a) = (color.RByte, color.GByte, color.BByte, color.AByte);
        for (var i = 0; i < positions.Length; i++)
        {
            var at = Vector3.Transform(positions[i], place);
            var normal = Vector3.TransformNormal(normals[i], turnNormals);
            var length = normal.Length();
            // A normal squashed to almost nothing has no usable direction, so it points up instead
            // of being divided by about zero.
            normal = length > 1e-8f ? normal / length : Vector3.UnitY;
            var v = first + i;
            _positions[v * 3] = at.X;
            _positions[v * 3 + 1] = at.Y;
            _positions[v * 3 + 2] = at.Z;
            _normals[v * 3] = normal.X;
            _normals[v * 3 + 1] = normal.Y;
            _normals[v * 3 + 2] = normal.Z;
            _colors[v * 4] = r;
            _colors[v * 4 + 1] = g;
            _colors[v * 4 + 2] = b;
            _colors[v * 4 + 3] = a;
        }

        var indices = mesh.IndexSpan;
        for (var i = 0; i < indices.Length; i++)
        {
            // Mesh indices count from the mesh's own first corner: with 24 corners already here,
            // index 5 becomes 29. The cast relies on the corner limit SolidBatch.Build checks
            // beforehand.
            _indices[IndexCount + i] = (ushort)(first + indices[i]);
        }

        VertexCount += positions.Length;
        IndexCount += indices.Length;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            // Doubling keeps copies rare: from 3072, a need of 3100 gives 6144, a need of 10000
            // gives 10000.
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
