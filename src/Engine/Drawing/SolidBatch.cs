namespace Quillon.Engine.Drawing;

/// <summary>
/// The frame's solids as a few large meshes: each primitive's unit mesh placed in the world (its normals
/// turned with it) and coloured per corner, appended into chunks small enough for 16-bit indices. The
/// window draws a chunk in one call, where one call per solid costs software GL dearly. The chunks' arrays
/// only grow, so a steady scene refills them without garbage.
/// </summary>
public sealed class SolidBatch
{
    /// <summary>The most corners a chunk holds: its triangles are indexed with 16 bits.</summary>
    public const int MaxVerticesPerChunk = ushort.MaxValue;

    /// <summary>The most triangle corners a chunk holds (far more than any of our shapes needs per corner).</summary>
    public const int MaxIndicesPerChunk = 6 * MaxVerticesPerChunk;

    private readonly Dictionary<(PrimitiveShape Shape, int Proportion, bool Coarse), PrimitiveMesh> _meshes = new();
    private readonly List<SolidChunk> _chunks = new();

    /// <summary>How many chunks the last <see cref="Build"/> filled.</summary>
    public int ChunkCount { get; private set; }

    public SolidChunk this[int index] =>
        index < ChunkCount ? _chunks[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "SolidBatch: there are " + ChunkCount + " chunks");

    public void Build(List<PrimitiveRenderer> primitives)
    {
        ChunkCount = 0;
        SolidChunk? chunk = null;
        foreach (var primitive in primitives)
        {
            var mesh = MeshOf(primitive);
            if (chunk is null || chunk.VertexCount + mesh.VertexCount > MaxVerticesPerChunk || chunk.IndexCount + mesh.IndexCount > MaxIndicesPerChunk)
            {
                chunk = NextChunk();
            }

            chunk.Append(mesh, primitive.DrawMatrix, primitive.Color);
        }
    }

    public PrimitiveMesh MeshOf(PrimitiveRenderer primitive)
    {
        var key = (primitive.Shape, primitive.MeshProportion, primitive.UsesCoarseMesh);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = PrimitiveMesh.Build(key.Shape, key.MeshProportion, key.UsesCoarseMesh);
            _meshes[key] = mesh;
        }

        return mesh;
    }

    private SolidChunk NextChunk()
    {
        if (ChunkCount == _chunks.Count)
        {
            _chunks.Add(new SolidChunk());
        }

        var chunk = _chunks[ChunkCount++];
        chunk.Clear();
        return chunk;
    }
}
