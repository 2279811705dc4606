/*
 * Turns each primitive's shape and proportion into a mesh on the graphics card. A lookup builds
 * and uploads on a miss, then hands back the stored mesh. Unloading frees them and empties the
 * cache, so a later lookup uploads afresh; both need the window's graphics context.
 */
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>The unit meshes of the primitive shapes on the graphics card, uploaded on first use and freed together.</summary>
internal sealed class PrimitiveMeshes
{
    private readonly Dictionary<(PrimitiveShape Shape, int Proportion), Mesh> _meshes = new();

    public Mesh For(PrimitiveRenderer primitive)
    {
        // Size is left out of the key: capsules sized 1 by 2 and 2 by 4 both get proportion 128
        // and share one mesh.
        var key = (primitive.Shape, primitive.MeshProportion);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(PrimitiveMesh.Build(key.Shape, key.MeshProportion));
            _meshes[key] = mesh;
        }

        return mesh;
    }

    public void Unload()
    {
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
    }

    private static unsafe Mesh Upload(PrimitiveMesh shape)
    {
        var positions = shape.Positions;
        var normals = shape.Normals;
        var indices = shape.Indices;
        // The counts size the buffers allocated next; a box has 24 corners and 36 indices, so 12
        // triangles.
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        // The default shader reads texture coordinates even where nothing is textured.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertexData = mesh.VerticesAs<float>();
        var normalData = mesh.NormalsAs<float>();
        for (var i = 0; i < positions.Count; i++)
        {
            vertexData[i * 3] = positions[i].X;
            vertexData[i * 3 + 1] = positions[i].Y;
            vertexData[i * 3 + 2] = positions[i].Z;
            normalData[i * 3] = normals[i].X;
            normalData[i * 3 + 1] = normals[i].Y;
            normalData[i * 3 + 2] = normals[i].Z;
        }

        mesh.TexCoordsAs<float>().Clear();
        var indexData = mesh.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++)
        {
            indexData[i] = indices[i];
        }

        // Upload comes after filling, and writes the buffer ids into this struct, so the copy
        // returned must be taken afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
