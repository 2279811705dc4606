using System.Numerics;
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>
/// One dynamic mesh on the graphics card per chunk of a <see cref="SolidBatch"/>, made at the largest size a
/// chunk can reach and refilled every frame with only what the chunk holds.
/// </summary>
internal sealed class SolidMeshes
{
    private readonly List<Mesh> _meshes = new();

    public unsafe void Draw(SolidBatch batch, Material material)
    {
        for (var c = 0; c < batch.ChunkCount; c++)
        {
            var chunk = batch[c];
            if (chunk.IndexCount == 0)
            {
                continue;
            }

            if (c == _meshes.Count)
            {
                _meshes.Add(Create());
            }

            var mesh = _meshes[c];
            var indices = chunk.Indices;
            fixed (float* positions = chunk.Positions)
            fixed (float* normals = chunk.Normals)
            fixed (byte* colors = chunk.Colors)
            fixed (ushort* corners = indices)
            {
                Raylib.UpdateMeshBuffer(mesh, 0, positions, chunk.Positions.Length * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 2, normals, chunk.Normals.Length * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(mesh, 3, colors, chunk.Colors.Length, 0);
                Raylib.UpdateMeshBuffer(mesh, 6, corners, indices.Length * sizeof(ushort), 0);
            }

            mesh.TriangleCount = indices.Length / 3;
            // The corners are already in the world; the renderer's mirror is applied by the graphics library.
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Unload()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
    }

    private static Mesh Create()
    {
        var mesh = new Mesh(SolidBatch.MaxVerticesPerChunk, SolidBatch.MaxIndicesPerChunk / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        // The default shader reads texture coordinates even where nothing is textured.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        mesh.TexCoordsAs<float>().Clear();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}
