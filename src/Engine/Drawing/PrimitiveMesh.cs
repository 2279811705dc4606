using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillon.Engine.Drawing;

/// <summary>
/// The triangles of one primitive shape at unit size, with a normal per corner for lighting: made once per
/// shape (and, for capsules and rings, per proportion) and placed by <see cref="PrimitiveRenderer.DrawMatrix"/>
/// (see <see cref="SolidBatch"/>). Round shapes are surfaces turned about the upright axis.
/// </summary>
public sealed class PrimitiveMesh
{
    /// <summary>Capsule and ring proportions are kept in steps of 1/64, so a scene needs only a few meshes.</summary>
    public const int ProportionSteps = 64;

    private readonly int _slices;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();

    private PrimitiveMesh(int slices)
    {
        _slices = slices;
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>Three corners per triangle.</summary>
    public IReadOnlyList<ushort> Indices => _indices;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    /// <summary>The corners and triangles as spans, for copying many meshes a frame without going through the list interface.</summary>
    internal ReadOnlySpan<Vector3> PositionSpan => CollectionsMarshal.AsSpan(_positions);

    internal ReadOnlySpan<Vector3> NormalSpan => CollectionsMarshal.AsSpan(_normals);

    internal ReadOnlySpan<ushort> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    /// <summary>
    /// The unit mesh of a shape: a box, plane, cylinder and cone of 1 by 1 by 1, a sphere of diameter 1, a
    /// capsule of diameter 1 and height <paramref name="proportion"/>/64, a ring of outer diameter 1 and tube
    /// <paramref name="proportion"/>/64 (see <see cref="PrimitiveRenderer.MeshProportion"/>). Round shapes have 16
    /// sides, enough for a smooth outline at a figure's size on screen, or 8 when <paramref name="coarse"/> (a fan
    /// in the stands): every triangle costs software GL dearly.
    /// </summary>
    public static PrimitiveMesh Build(PrimitiveShape shape, int proportion = 0, bool coarse = false)
    {
        var mesh = new PrimitiveMesh(coarse ? 8 : 16);
        var rings = coarse ? 6 : 10;
        switch (shape)
        {
            case PrimitiveShape.Plane:
                mesh.AddQuad(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), Vector3.UnitY);
                break;
            case PrimitiveShape.Box:
                mesh.AddBox();
                break;
            case PrimitiveShape.Sphere:
                mesh.AddTurned(Sphere(rings, 0f));
                break;
            case PrimitiveShape.Capsule:
                mesh.AddTurned(Sphere(rings, Math.Max(0f, proportion / (float)ProportionSteps - 1f) / 2f));
                break;
            case PrimitiveShape.Cylinder:
                mesh.AddTurned(new[]
                {
                    (0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f), (0.5f, -0.5f, 1f, 0f),
                    (0.5f, 0.5f, 1f, 0f), (0.5f, 0.5f, 0f, 1f), (0f, 0.5f, 0f, 1f),
                });
                break;
            case PrimitiveShape.Cone:
                {
                    // The side leans in by half a unit over one unit of height.
                    var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
                    mesh.AddTurned(new[]
                    {
                    (0f, -0.5f, 0f, -1f), (0.5f, -0.5f, 0f, -1f), (0.5f, -0.5f, slope.X, slope.Y), (0f, 0.5f, slope.X, slope.Y),
                });
                    break;
                }

            case PrimitiveShape.Ring:
                mesh.AddTurned(Tube(Math.Clamp(proportion / (float)ProportionSteps, 0.01f, 0.5f), coarse ? 6 : 8));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "PrimitiveMesh.Build: no mesh for this shape");
        }

        return mesh;
    }

    // A profile of (radius, height, normal's radial part, normal's upright part) from the bottom up: a
    // sphere of diameter 1 whose halves are pulled apart by `stretch` each way (a capsule when above 0).
    private static (float R, float Y, float NR, float NY)[] Sphere(int rings, float stretch)
    {
        var profile = new List<(float, float, float, float)>();
        for (var i = 0; i <= rings; i++)
        {
            var angle = MathF.PI * (i / (float)rings - 0.5f);
            var (sin, cos) = MathF.SinCos(angle);
            var centre = i * 2 < rings ? -stretch : stretch;
            if (i * 2 == rings && stretch > 0f)
            {
                profile.Add((0.5f * cos, -stretch + 0.5f * sin, cos, sin));
                centre = stretch;
            }

            profile.Add((0.5f * cos, centre + 0.5f * sin, cos, sin));
        }

        return profile.ToArray();
    }

    // The round section of a ring's tube of the given thickness, its outer edge at radius 0.5.
    private static (float R, float Y, float NR, float NY)[] Tube(float thickness, int steps)
    {
        var radius = thickness / 2f;
        var middle = 0.5f - radius;
        var profile = new (float, float, float, float)[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / steps - MathF.PI / 2f);
            profile[i] = (middle + radius * cos, radius * sin, cos, sin);
        }

        return profile;
    }

    // Turns the profile once round the upright axis; neighbouring profile points make a band of quads.
    // Points that share a place but not a normal make a crease: no band joins them, so it stays sharp.
    private void AddTurned((float R, float Y, float NR, float NY)[] profile)
    {
        var first = _positions.Count;
        for (var i = 0; i < profile.Length; i++)
        {
            var (r, y, nr, ny) = profile[i];
            for (var j = 0; j <= _slices; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / _slices);
                _positions.Add(new Vector3(r * cos, y, r * sin));
                _normals.Add(Vector3.Normalize(new Vector3(nr * cos, ny, nr * sin)));
            }
        }

        var row = _slices + 1;
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            if (profile[i].R == profile[i + 1].R && profile[i].Y == profile[i + 1].Y)
            {
                continue;
            }

            for (var j = 0; j < _slices; j++)
            {
                var a = first + i * row + j;
                AddTriangles(a, a + row, a + row + 1, a + 1);
            }
        }
    }

    private void AddBox()
    {
        AddQuad(new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0.5f, 0f), Vector3.UnitX);
        AddQuad(new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, -0.5f), new Vector3(0f, 0.5f, 0f), -Vector3.UnitX);
        AddQuad(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), Vector3.UnitY);
        AddQuad(new Vector3(0f, -0.5f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), -Vector3.UnitY);
        AddQuad(new Vector3(0f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f), Vector3.UnitZ);
        AddQuad(new Vector3(0f, 0f, -0.5f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f), -Vector3.UnitZ);
    }

    private void AddQuad(Vector3 centre, Vector3 halfAcross, Vector3 halfAlong, Vector3 normal)
    {
        var first = _positions.Count;
        _positions.Add(centre - halfAcross - halfAlong);
        _positions.Add(centre + halfAcross - halfAlong);
        _positions.Add(centre + halfAcross + halfAlong);
        _positions.Add(centre - halfAcross + halfAlong);
        for (var i = 0; i < 4; i++)
        {
            _normals.Add(normal);
        }

        AddTriangles(first, first + 1, first + 2, first + 3);
    }

    private void AddTriangles(int a, int b, int c, int d)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
        _indices.Add((ushort)a);
        _indices.Add((ushort)c);
        _indices.Add((ushort)d);
    }
}
