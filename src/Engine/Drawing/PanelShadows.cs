using System.Numerics;
using Raylib_cs;
using Image = Quillon.Engine.Widgets.Image;

namespace Quillon.Engine.Drawing;

/// <summary>
/// The soft shadows of widget panels, each drawn once into a texture of its own and then laid on the screen in
/// one pass: the layers of a soft shadow cover its area many times over, which software GL pays for every
/// frame. A shadow whose place, size or colour changes from frame to frame (a button being pressed, a panel
/// fading) is drawn layer by layer until it holds still; a shadow not drawn for a while lets its texture go.
/// </summary>
internal sealed class PanelShadows
{
    private const int FramesKept = 180;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<Image, Entry> _entries = new();
    private readonly List<Image> _gone = new();
    private long _frame;

    /// <summary>
    /// Draws the shadow of <paramref name="image"/>: <see cref="WidgetPainter.ShadowLayers"/> rounded rectangles
    /// around <paramref name="area"/>, each <paramref name="softness"/> / layers larger, in <paramref name="colour"/>.
    /// </summary>
    /// <param name="clip">The scissor in force (screen pixels, y down), if any: it is lifted while the texture is drawn.</param>
    public void Draw(Image image, Rectangle area, float radius, float softness, Raylib_cs.Color colour, Rectangle? clip)
    {
        var key = new Key(area.X, area.Y, area.Width, area.Height, radius, softness, colour.R | colour.G << 8 | colour.B << 16 | colour.A << 24);
        if (!_entries.TryGetValue(image, out var entry))
        {
            entry = new Entry { Key = key };
            _entries[image] = entry;
        }

        entry.LastUsed = _frame;
        if (!entry.Key.Equals(key))
        {
            entry.Key = key;
            entry.Drawn = false;
            entry.StillFrames = 0;
        }

        var outer = WidgetPainter.Grow(area, softness);
        var left = MathF.Floor(outer.X);
        var top = MathF.Floor(outer.Y);
        var width = (int)MathF.Ceiling(outer.X + outer.Width - left);
        var height = (int)MathF.Ceiling(outer.Y + outer.Height - top);
        if (!entry.Drawn && (++entry.StillFrames < 2 || width <= 0 || height <= 0))
        {
            DrawLayers(area, radius, softness, colour, Vector2.Zero);
            return;
        }

        if (!entry.Drawn && !Render(entry, width, height, clip, area, radius, softness, colour, new Vector2(-left, -top)))
        {
            // No texture to be had (the driver's limits): the layers it is.
            DrawLayers(area, radius, softness, colour, Vector2.Zero);
            return;
        }

        var texture = entry.Texture.Texture;
        // Render textures are stored bottom up.
        var source = new Rectangle(0, texture.Height - height, width, -height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Ends a frame: textures of shadows no longer drawn go.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var (image, entry) in _entries)
        {
            if (_frame - entry.LastUsed > FramesKept)
            {
                _gone.Add(image);
            }
        }

        foreach (var image in _gone)
        {
            Release(_entries[image]);
            _entries.Remove(image);
        }

        _gone.Clear();
    }

    public void Unload()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    private static void DrawLayers(Rectangle area, float radius, float softness, Raylib_cs.Color colour, Vector2 shift)
    {
        var shifted = area with { X = area.X + shift.X, Y = area.Y + shift.Y };
        for (var i = WidgetPainter.ShadowLayers; i >= 1; i--)
        {
            var grow = softness * i / WidgetPainter.ShadowLayers;
            WidgetPainter.RoundedRectangle(WidgetPainter.Grow(shifted, grow), radius + grow, colour);
        }
    }

    private static bool Render(Entry entry, int width, int height, Rectangle? clip, Rectangle area, float radius, float softness, Raylib_cs.Color colour, Vector2 shift)
    {
        if (entry.Texture.Id == 0 || entry.Texture.Texture.Width != width || entry.Texture.Texture.Height != height)
        {
            Release(entry);
            entry.Texture = Raylib.LoadRenderTexture(width, height);
            if (!Raylib.IsRenderTextureValid(entry.Texture))
            {
                Release(entry);
                return false;
            }
        }

        if (clip is not null)
        {
            Raylib.EndScissorMode();
        }

        Raylib.BeginTextureMode(entry.Texture);
        // The layers pile up their cover in alpha over the shadow's own colour, so laying the texture on the
        // screen once blends as the layers one after the other would.
        Raylib.ClearBackground(colour with { A = 0 });
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawLayers(area, radius, softness, colour, shift);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (clip is { } scissor)
        {
            Raylib.BeginScissorMode((int)scissor.X, (int)scissor.Y, (int)scissor.Width, (int)scissor.Height);
        }

        entry.Drawn = true;
        return true;
    }

    private static void Release(Entry entry)
    {
        if (entry.Texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(entry.Texture);
            entry.Texture = default;
        }

        entry.Drawn = false;
    }

    private readonly record struct Key(float X, float Y, float Width, float Height, float Radius, float Softness, int Colour);

    private sealed class Entry
    {
        public Key Key;
        public bool Drawn;
        public int StillFrames;
        public long LastUsed;
        public RenderTexture2D Texture;
    }
}
