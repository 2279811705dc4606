using System.Numerics;
using Quillon.Engine.Core;
using Raylib_cs;
using EngineColor = Quillon.Engine.Geometry.Color;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws a frame into the open window: the 3D view of the running scenes (see <see cref="WorldPainter"/>),
/// then the widget trees on top, and saves the frame to a PNG file when a screenshot was asked for.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly DrawList _drawList = new();
    private readonly PictureTextures _textures = new();
    private readonly WidgetPainter _widgets;
    private readonly WorldPainter _world;
    private string? _screenshotPath;

    public RaylibRenderer(DrawingFont font)
    {
        Font = font ?? throw new ArgumentNullException(nameof(font));
        _widgets = new WidgetPainter(_textures);
        _world = new WorldPainter(_textures);
    }

    public DrawingFont Font { get; }

    /// <summary>Where the 3D view is seen from (the main camera unless replaced); without one only the widgets are drawn.</summary>
    public Func<GameEngine, ViewCamera?> Camera { get; set; } = ViewCamera.MainOf;

    public EngineColor Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>The file the last screenshot was written to, once written.</summary>
    public string? LastScreenshot { get; private set; }

    public int DrawnPrimitives => _world.DrawnPrimitives;

    /// <summary>Whether the last frame's solids were lit by a scene light (false without one, or when the shader did not build).</summary>
    public bool DrawnLit => _world.WasLit;

    public int DrawnWidgets => _widgets.DrawnItems;

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    /// <summary>Bytes allocated by drawing since the renderer was made, for the benchmark: steady frames should add none.</summary>
    public long BytesAllocatedDrawing { get; private set; }

    public void Render(GameEngine engine)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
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
        BytesAllocatedDrawing += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    public void Dispose()
    {
        _world.Unload();
        _widgets.Unload();
        _textures.Unload();
        Font.Dispose();
    }

    public static Raylib_cs.Color ToRaylib(EngineColor color) => new(color.RByte, color.GByte, color.BByte, color.AByte);

    private void Draw3D(GameEngine engine, ViewCamera view)
    {
        _drawList.Gather(engine);
        _world.Paint(_drawList, view, engine.Log);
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
