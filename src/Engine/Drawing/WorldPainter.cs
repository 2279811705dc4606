using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Lighting;
using Quillon.Engine.Resources;
using Raylib_cs;
using EngineColor = Quillon.Engine.Geometry.Color;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws the 3D view of a draw list: the solids lit (or, without a light or shader, flat) in a few batched
/// draw calls (see <see cref="SolidBatch"/>), then everything see-through without writing depth, so it never
/// hides what lies behind it: ground pictures in their order, shadows, lines, trails, standing pictures from
/// far to near, and particles. Nothing here allocates once the meshes and textures are up.
/// </summary>
internal sealed class WorldPainter
{
    private readonly PictureTextures _textures;
    private readonly SolidBatch _batch = new();
    private readonly SolidMeshes _solids = new();
    private readonly List<WorldPicture> _standing = new();
    private readonly Picture _softDot = GeneratedPictures.Disc("soft dot", 64, softness: 0.7f);
    private float[] _distances = new float[64];
    private Material _unlit;
    private Material _lit;
    private bool _materialsMade;
    private bool _shaderTried;
    private LitShader? _shader;

    public WorldPainter(PictureTextures textures)
    {
        _textures = textures;
    }

    public int DrawnPrimitives { get; private set; }

    /// <summary>Whether the last frame's solids were lit.</summary>
    public bool WasLit { get; private set; }

    public void Paint(DrawList list, in ViewCamera view, EngineLog log)
    {
        // The game's world is left-handed (x right, y up, z away from the viewer) and rlgl's is
        // right-handed: mirroring z turns one into the other. A mirror also turns every triangle's
        // winding, so faces are drawn from both sides.
        var camera = new Camera3D(Mirror(view.Position), Mirror(view.Target), Mirror(view.Up), view.FieldOfViewDegrees, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.DisableBackfaceCulling();
        DrawSolids(list, log);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var picture in list.GroundPictures)
        {
            DrawPicture(picture, view, log);
        }

        DrawShadows(list, log);
        DrawLines(list, view);
        foreach (var trail in list.Trails)
        {
            DrawTrail(trail);
        }

        DrawStandingPictures(list, view, log);
        DrawParticles(list, view, log);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
    }

    public void Unload()
    {
        _solids.Unload();
        if (_materialsMade)
        {
            // Unloading the lit material frees its shader too; raylib keeps its default shader.
            Raylib.UnloadMaterial(_unlit);
            Raylib.UnloadMaterial(_lit);

            _materialsMade = false;
            _shader = null;
            _shaderTried = false;
        }
    }

    private static Vector3 Mirror(Vector3 point) => new(point.X, point.Y, -point.Z);

    private void DrawSolids(DrawList list, EngineLog log)
    {
        if (!_materialsMade)
        {
            // The colours are the corners' own; the materials only choose the shader.
            _unlit = Raylib.LoadMaterialDefault();
            _lit = Raylib.LoadMaterialDefault();
            _materialsMade = true;
        }

        if (list.Light is not null && !_shaderTried)
        {
            _shaderTried = true;
            _shader = LitShader.TryLoad(log);
            if (_shader is not null)
            {
                _lit.Shader = _shader.Shader;
            }
        }

        var lit = false;
        if (list.Light is { } light && _shader is { } shader)
        {
            shader.Apply(light);
            lit = true;
        }

        _batch.Build(list.Primitives);
        _solids.Draw(_batch, lit ? _lit : _unlit);
        DrawnPrimitives = list.Primitives.Count;
        WasLit = lit && list.Primitives.Count > 0;
    }

    private void DrawShadows(DrawList list, EngineLog log)
    {
        var dot = _textures.TextureOf(_softDot, log);
        foreach (var shadow in list.Shadows)
        {
            var radius = shadow.CurrentRadius;
            if (radius > 0.001f)
            {
                Quad(new PictureQuad(shadow.Centre, new Vector3(radius, 0f, 0f), new Vector3(0f, 0f, radius)), dot, shadow.CurrentColor);
            }
        }
    }

    private static void DrawLines(DrawList list, in ViewCamera view)
    {
        foreach (var line in list.Lines)
        {
            var count = line.SegmentCount;
            for (var i = 0; i < count; i++)
            {
                var (from, to) = line.WorldSegment(i);
                if (line.Width <= 0f)
                {
                    Raylib.DrawLine3D(from, to, RaylibRenderer.ToRaylib(line.Color));
                    continue;
                }

                var along = to - from;
                var length = along.Length();
                if (length < 1e-5f)
                {
                    continue;
                }

                // A level segment lies flat on the floor; any other turns its face to the camera.
                var across = MathF.Abs(along.Y) < 0.3f * length
                    ? Vector3.Cross(along, Vector3.UnitY)
                    : Vector3.Cross(along, view.Position - (from + to) / 2f);
                if (across.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                across = Vector3.Normalize(across) * (line.Width / 2f);
                Quad(new PictureQuad((from + to) / 2f, across, along / 2f), null, line.Color);
            }
        }
    }

    private static void DrawTrail(Trail trail)
    {
        var points = trail.Points;
        for (var i = 1; i < points.Count; i++)
        {
            var older = trail.Strength(points[i - 1]);
            var newer = trail.Strength(points[i]);
            if (newer <= 0f)
            {
                continue;
            }

            var color = RaylibRenderer.ToRaylib(trail.Color.WithAlpha(trail.Color.A * newer));
            Raylib.DrawCylinderEx(points[i - 1].Position, points[i].Position, trail.Width * 0.5f * older, trail.Width * 0.5f * newer, 6, color);
        }
    }

    private void DrawStandingPictures(DrawList list, in ViewCamera view, EngineLog log)
    {
        // Far ones first, so the near ones blend over them.
        _standing.Clear();
        _standing.AddRange(list.StandingPictures);
        if (_distances.Length < _standing.Count)
        {
            _distances = new float[Math.Max(_standing.Count, _distances.Length * 2)];
        }

        for (var i = 0; i < _standing.Count; i++)
        {
            var distance = Vector3.DistanceSquared(_standing[i].Transform.Position, view.Position);
            var picture = _standing[i];
            var j = i - 1;
            while (j >= 0 && _distances[j] < distance)
            {
                _distances[j + 1] = _distances[j];
                _standing[j + 1] = _standing[j];
                j--;
            }

            _distances[j + 1] = distance;
            _standing[j + 1] = picture;
        }

        foreach (var picture in _standing)
        {
            DrawPicture(picture, view, log);
        }
    }

    private void DrawParticles(DrawList list, in ViewCamera view, EngineLog log)
    {
        var dot = _textures.TextureOf(_softDot, log);
        var (right, up) = view.RightAndUp;
        foreach (var effect in list.Particles)
        {
            var particles = effect.Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var particle = particles[i];
                var half = effect.SizeOf(particle) / 2f;
                Quad(new PictureQuad(particle.Position, right * half, up * half), dot, effect.ColorOf(particle));
            }
        }
    }

    private void DrawPicture(WorldPicture picture, in ViewCamera view, EngineLog log)
    {
        var texture = picture.Picture is { } shown ? _textures.TextureOf(shown, log) : null;
        Quad(picture.Quad(view), texture, picture.DrawColor);
    }

    private static void Quad(in PictureQuad quad, Texture2D? texture, EngineColor color)
    {
        var tint = RaylibRenderer.ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(quad.TopLeft, 0f, 0f);
        Vertex(quad.BottomLeft, 0f, 1f);
        Vertex(quad.BottomRight, 1f, 1f);
        Vertex(quad.TopRight, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
