using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Raylib_cs;
using Image = Quillon.Engine.Widgets.Image;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws the widget trees back to front: images as tinted pictures or flat rectangles, labels line
/// by line with the engine's own layout, inside the clip of any mask above them.
/// </summary>
public sealed class WidgetPainter
{
    private readonly List<DrawItem> _items = new();
    private readonly List<Texture2D> _textures = new();

    public int DrawnItems { get; private set; }

    public void Paint(GameEngine engine, DrawingFont font)
    {
        engine.Widgets.CollectDrawList(_items);
        var screenHeight = engine.ScreenHeight;
        var screen = new Rect(0, 0, engine.ScreenWidth, screenHeight);
        var clipped = false;
        DrawnItems = 0;
        foreach (var item in _items)
        {
            if (!WidgetSystem.IsShown(item))
            {
                continue;
            }

            var needsClip = item.Clip != screen;
            if (needsClip || clipped)
            {
                if (clipped)
                {
                    Raylib.EndScissorMode();
                    clipped = false;
                }

                if (needsClip)
                {
                    var clip = item.Clip;
                    Raylib.BeginScissorMode((int)clip.X, (int)(screenHeight - clip.YMax), (int)Math.Ceiling(clip.Width), (int)Math.Ceiling(clip.Height));
                    clipped = true;
                }
            }

            switch (item.Graphic)
            {
                case Image image:
                    PaintImage(image, item.Rect, screenHeight, engine);
                    break;
                case Label label:
                    PaintLabel(label, item.Rect, screenHeight, font);
                    break;
            }

            DrawnItems++;
        }

        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Frees the pictures loaded onto the graphics card.</summary>
    public void Unload()
    {
        foreach (var texture in _textures)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private static Rectangle ToScreen(Rect rect, int screenHeight) =>
        new(rect.X, screenHeight - rect.YMax, rect.Width, rect.Height);

    private void PaintImage(Image image, Rect rect, int screenHeight, GameEngine engine)
    {
        var filled = image.Fill switch
        {
            ImageFill.Horizontal => rect with { Width = rect.Width * image.FillAmount },
            ImageFill.Vertical => rect with { Height = rect.Height * image.FillAmount },
            _ => rect,
        };
        if (filled.Width <= 0f || filled.Height <= 0f)
        {
            return;
        }

        var tint = RaylibRenderer.ToRaylib(image.Color);
        var texture = image.Picture is null ? null : TextureOf(image.Picture, engine);
        if (texture is null)
        {
            var flat = image.Picture is null ? image.Color : MultiplyColors(image.Picture.Color, image.Color);
            Raylib.DrawRectangleRec(ToScreen(filled, screenHeight), RaylibRenderer.ToRaylib(flat));
            return;
        }

        var picture = texture.Value;
        var target = filled;
        if (image.PreserveAspect && picture.Width > 0 && picture.Height > 0)
        {
            var scale = Math.Min(rect.Width / picture.Width, rect.Height / picture.Height);
            var size = new Vector2(picture.Width * scale, picture.Height * scale);
            target = new Rect(rect.Center.X - size.X / 2f, rect.Center.Y - size.Y / 2f, size.X, size.Y);
        }

        // The part of the picture matching the filled part of the rectangle.
        var source = new Rectangle(0, 0, picture.Width, picture.Height);
        if (image.Fill == ImageFill.Horizontal)
        {
            source.Width *= image.FillAmount;
        }
        else if (image.Fill == ImageFill.Vertical)
        {
            source.Height *= image.FillAmount;
            source.Y = picture.Height - source.Height;
        }

        Raylib.DrawTexturePro(picture, source, ToScreen(target, screenHeight), Vector2.Zero, 0f, tint);
    }

    private Texture2D? TextureOf(Picture picture, GameEngine engine)
    {
        if (picture.BackendHandle is Texture2D cached)
        {
            return cached;
        }

        if (picture.BackendHandle is false)
        {
            return null;
        }

        Raylib_cs.Image loaded;
        if (picture.Encoded is { Length: > 0 } encoded)
        {
            loaded = Raylib.LoadImageFromMemory(GuessExtension(encoded), encoded);
        }
        else if (picture.Rgba is { } rgba && rgba.Length == picture.Width * picture.Height * 4 && picture.Width > 0)
        {
            loaded = Raylib.GenImageColor(picture.Width, picture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            unsafe
            {
                var pixels = (byte*)loaded.Data;
                for (var i = 0; i < rgba.Length; i++)
                {
                    pixels[i] = rgba[i];
                }
            }
        }
        else
        {
            picture.BackendHandle = false;
            return null;
        }

        unsafe
        {
            if (loaded.Data == null || loaded.Width <= 0)
            {
                engine.Log.Warning("WidgetPainter: the picture \"" + picture.Name + "\" could not be decoded; drawn as its colour");
                picture.BackendHandle = false;
                return null;
            }
        }

        var texture = Raylib.LoadTextureFromImage(loaded);
        Raylib.UnloadImage(loaded);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        picture.BackendHandle = texture;
        _textures.Add(texture);
        return texture;
    }

    private static string GuessExtension(byte[] encoded) =>
        encoded.Length > 2 && encoded[0] == 0xFF && encoded[1] == 0xD8 ? ".jpg" : ".png";

    private static Geometry.Color MultiplyColors(Geometry.Color a, Geometry.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static void PaintLabel(Label label, Rect rect, int screenHeight, DrawingFont font)
    {
        var layout = label.Layout();
        var transform = label.RectTransform;
        var scale = transform.WorldScale;
        var ownSize = transform.Size;
        var top = screenHeight - rect.YMax + label.BlockOffset(layout.Height, ownSize.Y) * scale.Y;
        foreach (var line in layout.Lines)
        {
            var left = rect.X + label.LineOffset(line, ownSize.X) * scale.X;
            foreach (var segment in line.Segments)
            {
                if (string.IsNullOrWhiteSpace(segment.Text))
                {
                    continue;
                }

                var size = segment.Size * scale.Y;
                var lineHeight = line.Height * scale.Y;
                var position = new Vector2(left + segment.X * scale.X, top + (lineHeight - size) / 2f);
                var alpha = segment.Color.A * label.Color.A;
                if (label.HasShadow)
                {
                    var offset = new Vector2(label.ShadowOffset.X * scale.X, -label.ShadowOffset.Y * scale.Y);
                    DrawRun(font, segment.Text, position + offset, size, label.ShadowColor.WithAlpha(label.ShadowColor.A * alpha), segment.Bold);
                }

                if (label.HasOutline)
                {
                    var width = Math.Max(1f, label.OutlineWidth * scale.X);
                    var outline = label.OutlineColor.WithAlpha(label.OutlineColor.A * alpha);
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        for (var dy = -1; dy <= 1; dy++)
                        {
                            if (dx != 0 || dy != 0)
                            {
                                DrawRun(font, segment.Text, position + new Vector2(dx * width, dy * width), size, outline, segment.Bold);
                            }
                        }
                    }
                }

                DrawRun(font, segment.Text, position, size, segment.Color.WithAlpha(alpha), segment.Bold);
            }

            top += line.Height * scale.Y;
        }
    }

    private static void DrawRun(DrawingFont font, string text, Vector2 position, float size, Geometry.Color color, bool bold)
    {
        var raylibColor = RaylibRenderer.ToRaylib(color);
        font.Draw(text, position, size, raylibColor);
        if (bold)
        {
            font.Draw(text, position + new Vector2(Math.Max(1f, size * RaylibFontMetrics.BoldWidening * 0.5f), 0f), size, raylibColor);
        }
    }
}
