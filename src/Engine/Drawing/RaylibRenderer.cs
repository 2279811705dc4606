using System.Numerics;
using Quillon.Engine.Core;
using Raylib_cs;
using EngineColor = Quillon.Engine.Geometry.Color;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws a frame into the open window: the 3D view of the running scenes, then the widget trees on
/// top, and saves the frame to a PNG file when a screenshot was asked for.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly DrawList _drawList = new();
    private readonly WidgetPainter _widgets = new();
    private string? _screenshotPath;

    public RaylibRenderer(DrawingFont font)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
    }

    public DrawingFont Font { get; }

    /// <summary>Where the 3D view is seen from (the main camera unless replaced); without one only the widgets are drawn.</summary>
    public Func<GameEngine, ViewCamera?> Camera { get; set; } = ViewCamera.MainOf;

    public EngineColor Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>The file the last screenshot was written to, once written.</summary>
    public string? LastScreenshot { get; private set; }

    public int DrawnPrimitives { get; private set; }

    public int DrawnWidgets => _widgets.DrawnItems;

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    public void Render(GameEngine engine)
    {
        var camera = Camera(engine);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(camera?.Background ?? Background));
        if (camera is { } view)
        {
            Draw3D(engine, view);
        }

        _widgets.Paint(engine, Font);
        if (_screenshotPath is not null)
        {
            SaveScreenshot(_screenshotPath, engine);
            _screenshotPath = null;
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _widgets.Unload();
        Font.Dispose();
    }

    public static Raylib_cs.Color ToRaylib(EngineColor color) => new(color.RByte, color.GByte, color.BByte, color.AByte);

    private void Draw3D(GameEngine engine, ViewCamera view)
    {
        _drawList.Gather(engine);
        // The game's world is left-handed (x right, y up, z away from the viewer) and rlgl's is
        // right-handed: mirroring z turns one into the other. A mirror also turns every triangle's
        // winding, so faces are drawn from both sides.
        var camera = new Camera3D(Mirror(view.Position), Mirror(view.Target), Mirror(view.Up), view.FieldOfViewDegrees, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.DisableBackfaceCulling();
        foreach (var primitive in _drawList.Primitives)
        {
            DrawPrimitive(primitive);
        }

        DrawnPrimitives = _drawList.Primitives.Count;

        // See-through things last, without writing depth, so they never hide what lies behind them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var shadow in _drawList.Shadows)
        {
            var radius = shadow.CurrentRadius;
            if (radius > 0.001f)
            {
                Raylib.DrawCylinder(shadow.Centre, radius, radius, 0.002f, 24, ToRaylib(shadow.CurrentColor));
            }
        }

        foreach (var line in _drawList.Lines)
        {
            var color = ToRaylib(line.Color);
            foreach (var (from, to) in line.WorldSegments())
            {
                Raylib.DrawLine3D(from, to, color);
            }
        }

        foreach (var trail in _drawList.Trails)
        {
            DrawTrail(trail);
        }

        foreach (var burst in _drawList.Bursts)
        {
            foreach (var particle in burst.Particles)
            {
                var size = particle.Size * (0.4f + 0.6f * particle.Remaining);
                Raylib.DrawCube(particle.Position, size, size, size, ToRaylib(burst.ColorOf(particle)));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
    }

    private static Vector3 Mirror(Vector3 point) => new(point.X, point.Y, -point.Z);

    private static void DrawPrimitive(PrimitiveRenderer primitive)
    {
        var color = ToRaylib(primitive.Color);
        var size = primitive.Size;
        Rlgl.PushMatrix();
        // rlgl multiplies column vectors, System.Numerics row vectors: the same matrix, transposed.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(primitive.WorldMatrix));
        switch (primitive.Shape)
        {
            case PrimitiveShape.Plane:
                Raylib.DrawPlane(Vector3.Zero, new Vector2(size.X, size.Z), color);
                break;
            case PrimitiveShape.Box:
                Raylib.DrawCube(Vector3.Zero, size.X, size.Y, size.Z, color);
                break;
            case PrimitiveShape.Sphere:
                Raylib.DrawSphereEx(Vector3.Zero, size.X / 2f, 12, 16, color);
                break;
            case PrimitiveShape.Capsule:
            {
                var radius = size.X / 2f;
                var half = Math.Max(0f, size.Y / 2f - radius);
                Raylib.DrawCapsule(new Vector3(0f, -half, 0f), new Vector3(0f, half, 0f), radius, 12, 6, color);
                break;
            }

            case PrimitiveShape.Cylinder:
                Raylib.DrawCylinderEx(new Vector3(0f, -size.Y / 2f, 0f), new Vector3(0f, size.Y / 2f, 0f), size.X / 2f, size.X / 2f, 16, color);
                break;
        }

        Rlgl.PopMatrix();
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

            var color = ToRaylib(trail.Color.WithAlpha(trail.Color.A * newer));
            Raylib.DrawCylinderEx(points[i - 1].Position, points[i].Position, trail.Width * 0.5f * older, trail.Width * 0.5f * newer, 6, color);
        }
    }

    private void SaveScreenshot(string path, GameEngine engine)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, path))
            {
                engine.Log.Error("RaylibRenderer: could not write the screenshot " + path);
                return;
            }

            LastScreenshot = path;
            engine.Log.Info("RaylibRenderer: screenshot saved to " + path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
