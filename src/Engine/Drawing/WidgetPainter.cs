/*
 * Paints one frame of the interface from the flat item list the widget system collects. Paint
 * walks that list in order, keeps the scissor in step with each item's clip, and hands the item to
 * the image, label or viewport code by its type. Widget rectangles have y running up from the
 * bottom of the screen, so each path flips them to Raylib's downward y before drawing. The current
 * clip is shared through a field, because the shadow and viewport painters need it too. Both of
 * those keep textures between frames, so Paint ends with their EndFrame and Unload releases them.
 */
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Raylib_cs;
using Image = Quillon.Engine.Widgets.Image;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws the widget trees back to front: images as tinted pictures or flat panels (rounded corners, a soft
/// shadow, an outline, a sheen), labels line by line with the engine's own layout, inside the clip of any mask
/// above them and faded by the groups they are in.
/// </summary>
public sealed class WidgetPainter
{
    /// <summary>Layers of a soft shadow: enough that the steps do not show at 1080 lines.</summary>
    public const int ShadowLayers = 8;

    /// <summary>
    /// Segments gives one segment per 5 pixels of radius within these bounds: radius 20 gives 4,
    /// raised to 6; radius 100 gives 20; from 240 up it stays at 48.
    /// </summary>
    private const int MinCornerSegments = 6;
    private const int MaxCornerSegments = 48;

    private readonly List<DrawItem> _items = new();
    private readonly PictureTextures _textures;
    private readonly PanelShadows _shadows = new();
    private readonly ViewportPainter _viewports;
    /// <summary>
    /// The clip in force, in screen pixels with y down, or null for none. ViewportPainter needs it
    /// to lift the scissor while it draws into a texture and to put the same one back afterwards,
    /// so it must change together with every Begin and End call in Paint.
    /// </summary>
    private Rectangle? _scissor;

    public WidgetPainter(PictureTextures textures)
    {
        _textures = textures;
        _viewports = new ViewportPainter(textures);
    }

    /// <summary>
    /// Counts the items that passed IsShown in the last Paint, including those whose painter then
    /// found nothing to draw, such as an image filled to zero.
    /// </summary>
    public int DrawnItems { get; private set; }

    public void Paint(GameEngine engine, DrawingFont font)
    {
        engine.Widgets.CollectDrawList(_items);
        var screenHeight = engine.ScreenHeight;
        var screen = new Rect(0, 0, engine.ScreenWidth, screenHeight);
        var clipped = false;
        _scissor = null;
        DrawnItems = 0;
        foreach (var item in _items)
        {
            if (!WidgetSystem.IsShown(item))
            {
                continue;
            }

            // An item whose clip is the whole screen needs no scissor, which spares the state
            // change for widgets outside masks.
            var needsClip = item.Clip != screen;
            if (needsClip || clipped)
            {
                if (clipped)
                {
                    // The old clip ends before another begins, or before an unclipped item is
                    // drawn; otherwise it would cut that item too.
                    Raylib.EndScissorMode();
                    clipped = false;
                    _scissor = null;
                }

                if (needsClip)
                {
                    var clip = item.Clip;
                    // The scissor's y is its top edge measured downwards: on a 1080-line screen a
                    // clip from y 100 to 300 starts at 780.
                    var scissor = new Rectangle((int)clip.X, (int)(screenHeight - clip.YMax), (int)Math.Ceiling(clip.Width), (int)Math.Ceiling(clip.Height));
                    Raylib.BeginScissorMode((int)scissor.X, (int)scissor.Y, (int)scissor.Width, (int)scissor.Height);
                    _scissor = scissor;
                    clipped = true;
                }
            }

            switch (item.Graphic)
            {
                case Image image:
                    PaintImage(image, item.Rect, item.Alpha, screenHeight, engine);
                    break;
                case Label label:
                    PaintLabel(label, item.Rect, item.Alpha, screenHeight, font);
                    break;
                case WorldViewport viewport:
                    _viewports.Paint(viewport, item.Rect, item.Alpha, screenHeight, _scissor, engine.Log);
                    break;
            }

            DrawnItems++;
        }

        // A clip left by the last item would otherwise cut whatever is drawn next.
        if (clipped)
        {
            Raylib.EndScissorMode();
        }

        // These come after the whole list: the viewport painter frees the texture of each box that
        // was not painted since the previous EndFrame.
        _shadows.EndFrame();
        _viewports.EndFrame();
    }

    /// <summary>Lets go of the textures kept for shadows and for boxes that show the world.</summary>
    public void Unload()
    {
        _shadows.Unload();
        _viewports.Unload();
    }

    /// <summary>
    /// Turns a y-up rectangle into a y-down one: on a 720-line screen, y 100 with height 50 has its
    /// upper edge at 150, so it starts at 570.
    /// </summary>
    private static Rectangle ToScreen(Rect rect, int screenHeight) =>
        new(rect.X, screenHeight - rect.YMax, rect.Width, rect.Height);

    private void PaintImage(Image image, Rect rect, float alpha, int screenHeight, GameEngine engine)
    {
        // The position stays and the size shrinks, so a horizontal fill grows from the left and a
        // vertical one from the bottom: 200 wide at 0.25 leaves the left 50.
        var filled = image.Fill switch
        {
            ImageFill.Horizontal => rect with { Width = rect.Width * image.FillAmount },
            ImageFill.Vertical => rect with { Height = rect.Height * image.FillAmount },
            _ => rect,
        };
        // An empty fill draws nothing at all, not even the panel's shadow or outline.
        if (filled.Width <= 0f || filled.Height <= 0f)
        {
            return;
        }

        var colour = image.Color.WithAlpha(image.Color.A * alpha);
        var tint = RaylibRenderer.ToRaylib(colour);
        var texture = image.Picture is null ? null : _textures.TextureOf(image.Picture, engine.Log);
        if (texture is null)
        {
            // A picture can still lack a texture; its own colour times the tint then stands for it
            // as a flat panel.
            var flat = image.Picture is null ? colour : image.Picture.Color * colour;
            PaintPanel(image, ToScreen(filled, screenHeight), flat, alpha);
            return;
        }

        var picture = texture.Value;
        var target = filled;
        if (image.PreserveAspect && picture.Width > 0 && picture.Height > 0)
        {
            // The smaller ratio makes the whole picture fit: 64 by 64 in a 200 by 100 box scales
            // by 1.5625 to 100 by 100, centred.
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
            // Picture rows run downwards, so the bottom part starts lower: 100 rows at 0.3 use
            // rows 70 to 100.
            source.Y = picture.Height - source.Height;
        }

        Raylib.DrawTexturePro(picture, source, ToScreen(target, screenHeight), Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws shadow, fill, sheen and outline in that order, each over the one before. The fill
    /// colour arrives already faded by alpha; the other colours are faded here.
    /// </summary>
    private void PaintPanel(Image image, Rectangle area, Geometry.Color fill, float alpha)
    {
        var scale = image.RectTransform.WorldScale;
        // The smaller scale serves both directions, so corners stay circular when a widget is
        // stretched unevenly.
        var unit = Math.Min(scale.X, scale.Y);
        // Half the shorter side is the largest radius that fits: a panel 40 high stops at 20,
        // which makes it a pill.
        var radius = Math.Min(image.CornerRadius * unit, Math.Min(area.Width, area.Height) * 0.5f);
        if (image.HasShadow)
        {
            // The shadow's offset is in the widget's units with y up; the screen's y runs down.
            var shadowArea = area with { X = area.X + image.ShadowOffset.X * scale.X, Y = area.Y - image.ShadowOffset.Y * scale.Y };
            var softness = image.ShadowSoftness * unit;
            // A total of 0.5 gives each of the 8 layers about 0.083, since 0.917 to the eighth is
            // about 0.5. The cap at 0.999 matters: at 1 every single layer would be opaque and the
            // soft edge would be lost.
            var total = image.ShadowColor.A * alpha;
            // Each layer adds the same share, so where all overlap the shadow reaches its full colour.
            var layerAlpha = 1f - MathF.Pow(1f - Math.Clamp(total, 0f, 0.999f), 1f / ShadowLayers);
            var layerColour = RaylibRenderer.ToRaylib(image.ShadowColor.WithAlpha(layerAlpha));
            _shadows.Draw(image, shadowArea, radius, softness, layerColour, _scissor);
        }

        if (fill.A > 0f)
        {
            RoundedRectangle(area, radius, RaylibRenderer.ToRaylib(fill));
        }

        if (image.Sheen > 0f && area.Height > 4f)
        {
            var inset = Math.Max(1f, 3f * unit);
            var band = new Rectangle(area.X + inset, area.Y + inset, area.Width - inset * 2f, area.Height * 0.48f - inset);
            // The one-pixel allowance lets an almost full radius count as round: on a panel 40
            // high, 19 is enough.
            if (radius >= Math.Min(area.Width, area.Height) * 0.5f - 1f)
            {
                // On a disc or a pill the band is a smaller pill near the top, so it stays inside the round edge.
                band = new Rectangle(area.X + area.Width * 0.2f, area.Y + area.Height * 0.07f, area.Width * 0.6f, area.Height * 0.36f);
            }

            // The sheen follows the fill's opacity, but a fully transparent fill still keeps a
            // fifth of it.
            var sheen = Geometry.Color.White.WithAlpha(Math.Clamp(image.Sheen, 0f, 1f) * alpha * Math.Min(1f, fill.A + 0.2f));
            RoundedRectangle(band, Math.Max(0f, radius - inset), RaylibRenderer.ToRaylib(sheen));
        }

        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            var thick = Math.Max(1f, image.OutlineWidth * unit);
            // Raylib lays the line's thickness outside the rectangle it is given, so shrinking by
            // that thickness puts the outline's outer edge on the panel's own edge.
            var inner = Grow(area, -thick);
            var outline = RaylibRenderer.ToRaylib(image.OutlineColor.WithAlpha(image.OutlineColor.A * alpha));
            if (inner.Width > 0f && inner.Height > 0f)
            {
                // Less radius by the same thickness keeps the inner and outer corners around one
                // centre.
                var innerRadius = Math.Max(0f, radius - thick);
                Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, innerRadius), Segments(innerRadius), thick, outline);
            }
        }
    }

    internal static void RoundedRectangle(Rectangle area, float radius, Raylib_cs.Color colour)
    {
        // Thin panels can leave the sheen band with no size or a negative one, which ends here.
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return;
        }

        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(area, colour);
            return;
        }

        // Radius 10 on a 100 by 40 area is a roundness of 20 / 40 = 0.5.
        Raylib.DrawRectangleRounded(area, Roundness(area, radius), Segments(radius), colour);
    }

    // Enough segments that a large corner (a disc) stays round, few for the small ones.
    private static int Segments(float radius) => Math.Clamp((int)(radius / 5f), MinCornerSegments, MaxCornerSegments);

    // Raylib takes corners as a share of the shorter side: 1 is a full half-circle.
    private static float Roundness(Rectangle area, float radius) =>
        Math.Clamp(radius * 2f / Math.Max(1f, Math.Min(area.Width, area.Height)), 0f, 1f);

    /// <summary>
    /// A negative amount shrinks: 40 wide by -3 gives 34. The size can fall below zero, so callers
    /// that shrink must check it.
    /// </summary>
    internal static Rectangle Grow(Rectangle area, float by) =>
        new(area.X - by, area.Y - by, area.Width + by * 2f, area.Height + by * 2f);

    /// <summary>
    /// The layout is in the label's own units; each offset and size is multiplied by the world
    /// scale here, on its way to screen pixels.
    /// </summary>
    private static void PaintLabel(Label label, Rect rect, float groupAlpha, int screenHeight, DrawingFont font)
    {
        var layout = label.Layout();
        var transform = label.RectTransform;
        var scale = transform.WorldScale;
        var ownSize = transform.Size;
        var top = screenHeight - rect.YMax + label.BlockOffset(layout.Height, ownSize.Y) * scale.Y;
        // Indexed loops: a foreach over the read-only lists would box an enumerator per label every frame.
        var lines = layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = rect.X + label.LineOffset(line, ownSize.X) * scale.X;
            var segments = line.Segments;
            for (var s = 0; s < segments.Count; s++)
            {
                var segment = segments[s];
                // Blank runs show nothing, and skipping them moves nothing, as each segment
                // carries its own X.
                if (string.IsNullOrWhiteSpace(segment.Text))
                {
                    continue;
                }

                var size = segment.Size * scale.Y;
                var lineHeight = line.Height * scale.Y;
                var position = new Vector2(left + segment.X * scale.X, top + (lineHeight - size) / 2f);
                var alpha = segment.Color.A * label.Color.A * groupAlpha;
                if (label.HasShadow)
                {
                    // The offset's y points up in widget units, so it is negated for the screen.
                    var offset = new Vector2(label.ShadowOffset.X * scale.X, -label.ShadowOffset.Y * scale.Y);
                    DrawRun(font, segment.Text, position + offset, size, label.ShadowColor.WithAlpha(label.ShadowColor.A * alpha), segment.Bold);
                }

                if (label.HasOutline)
                {
                    var width = Math.Max(1f, label.OutlineWidth * scale.X);
                    var outline = label.OutlineColor.WithAlpha(label.OutlineColor.A * alpha);
                    // The outline is the text drawn at its eight neighbouring offsets. The centre
                    // is left out because the real text goes there last, on top.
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

            // Moves down by the full line height even if all the line's runs were blank, so empty
            // lines keep their space.
            top += line.Height * scale.Y;
        }
    }

    private static void DrawRun(DrawingFont font, string text, Vector2 position, float size, Geometry.Color color, bool bold)
    {
        var raylibColor = RaylibRenderer.ToRaylib(color);
        if (bold && font.HasBoldFace)
        {
            font.Draw(text, position, size, raylibColor, bold: true);
            return;
        }

        font.Draw(text, position, size, raylibColor);
        if (bold)
        {
            // Without a bold face, a second copy at least one pixel to the right thickens the
            // strokes.
            font.Draw(text, position + new Vector2(Math.Max(1f, size * RaylibFontMetrics.BoldWidening * 0.5f), 0f), size, raylibColor);
        }
    }
}
