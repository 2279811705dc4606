using System.Numerics;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Resources;

/// <summary>
/// Pictures drawn in code, smooth at the edges, for the world's marks and the interface: a disc (soft for
/// shadows and glows), a ring, an arrow, a dotted line and a portrait disc with a picture (initials) on it.
/// Every one is white where the shape is full unless a colour is given, so a tint colours it when shown.
/// </summary>
public static class GeneratedPictures
{
    // Sub-samples per pixel side where a shape has no smooth distance of its own.
    private const int Samples = 4;

    /// <summary>A disc filling the square; <paramref name="softness"/> is the share of the radius over which it fades out (0 for a crisp edge).</summary>
    public static Picture Disc(string name, int size, Color? color = null, float softness = 0f)
    {
        var radius = size / 2f;
        var fade = Math.Max(1f, Math.Clamp(softness, 0f, 1f) * radius);
        return Paint(name, size, size, color, (x, y) =>
        {
            var distance = Vector2.Distance(new Vector2(x, y), new Vector2(radius));
            return SmoothStep((radius - distance) / fade);
        });
    }

    /// <summary>A ring filling the square, its band <paramref name="thickness"/> pixels wide (a highlight under a figure).</summary>
    public static Picture Ring(string name, int size, float thickness, Color? color = null)
    {
        var outer = size / 2f;
        var inner = Math.Max(0f, outer - thickness);
        return Paint(name, size, size, color, (x, y) =>
        {
            var distance = Vector2.Distance(new Vector2(x, y), new Vector2(outer));
            return Math.Clamp(outer - distance + 0.5f, 0f, 1f) * Math.Clamp(distance - inner + 0.5f, 0f, 1f);
        });
    }

    /// <summary>An arrow pointing to the picture's top (forward, on the ground): a head over the top 45 %, a shaft a third as wide.</summary>
    public static Picture Arrow(string name, int width, int height, Color? color = null)
    {
        var headBase = height * 0.45f;
        var shaft = width / 6f;
        return Paint(name, width, height, color, Sampled((x, y) =>
        {
            if (y < headBase)
            {
                // The head narrows from the full width at its base to a point at the top.
                return MathF.Abs(x - width / 2f) <= width / 2f * (y / headBase);
            }

            return MathF.Abs(x - width / 2f) <= shaft;
        }));
    }

    /// <summary>A column of <paramref name="dots"/> round dots as wide as the picture, evenly spaced from top to bottom (an aim path).</summary>
    public static Picture DotLine(string name, int width, int height, int dots, Color? color = null)
    {
        if (dots < 1) throw new ArgumentOutOfRangeException(nameof(dots), dots, "GeneratedPictures.DotLine \"" + name + "\": at least one dot");
        var radius = width / 2f;
        var step = dots == 1 ? 0f : (height - width) / (float)(dots - 1);
        return Paint(name, width, height, color, (x, y) =>
        {
            var nearest = dots == 1 ? 0 : (int)Math.Clamp(MathF.Round((y - radius) / step), 0, dots - 1);
            var centre = new Vector2(radius, dots == 1 ? height / 2f : radius + nearest * step);
            return Math.Clamp(radius - Vector2.Distance(new Vector2(x, y), centre) + 0.5f, 0f, 1f);
        });
    }

    /// <summary>
    /// A round portrait: a disc in <paramref name="background"/> with a rim of <paramref name="rim"/>, and the
    /// <paramref name="face"/> picture (initials from <c>TextPictures</c>, say) fitted into its middle.
    /// </summary>
    public static Picture Portrait(string name, int size, Color background, Color rim, Picture? face = null)
    {
        var disc = Disc(name, size, background);
        var rimWidth = Math.Max(2f, size / 16f);
        var ring = Ring(name, size, rimWidth, rim);
        var pixels = (byte[])disc.Rgba!.Clone();
        Over(pixels, size, size, ring.Rgba!, size, size, 0, 0);
        if (face?.Rgba is { } facePixels && face.Width > 0 && face.Height > 0)
        {
            var room = size * 0.62f;
            var scale = Math.Min(room / face.Width, room / face.Height);
            var width = Math.Max(1, (int)(face.Width * scale));
            var height = Math.Max(1, (int)(face.Height * scale));
            var scaled = Scaled(facePixels, face.Width, face.Height, width, height);
            Over(pixels, size, size, scaled, width, height, (size - width) / 2, (size - height) / 2);
        }

        return new Picture(name, size, size, pixels);
    }

    private static Picture Paint(string name, int width, int height, Color? color, Func<float, float, float> coverage)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height, "GeneratedPictures \"" + name + "\": a picture needs at least one pixel");
        var ink = color ?? Color.White;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var alpha = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f) * ink.A;
                var i = (y * width + x) * 4;
                pixels[i] = ink.RByte;
                pixels[i + 1] = ink.GByte;
                pixels[i + 2] = ink.BByte;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return new Picture(name, width, height, pixels);
    }

    private static Func<float, float, float> Sampled(Func<float, float, bool> inside) => (x, y) =>
    {
        var hits = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                if (inside(x - 0.5f + (sx + 0.5f) / Samples, y - 0.5f + (sy + 0.5f) / Samples))
                {
                    hits++;
                }
            }
        }

        return hits / (float)(Samples * Samples);
    };

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Lays one picture's pixels over another's at (left, top), by the upper one's alpha.
    private static void Over(byte[] target, int targetWidth, int targetHeight, byte[] source, int width, int height, int left, int top)
    {
        for (var y = 0; y < height; y++)
        {
            var ty = top + y;
            if (ty < 0 || ty >= targetHeight) continue;
            for (var x = 0; x < width; x++)
            {
                var tx = left + x;
                if (tx < 0 || tx >= targetWidth) continue;
                var s = (y * width + x) * 4;
                var t = (ty * targetWidth + tx) * 4;
                var a = source[s + 3] / 255f;
                var below = target[t + 3] / 255f;
                var outAlpha = a + below * (1f - a);
                for (var c = 0; c < 3; c++)
                {
                    var mixed = outAlpha <= 0f ? 0f : (source[s + c] * a + target[t + c] * below * (1f - a)) / outAlpha;
                    target[t + c] = (byte)MathF.Round(Math.Clamp(mixed, 0f, 255f));
                }

                target[t + 3] = (byte)MathF.Round(outAlpha * 255f);
            }
        }
    }

    // A smooth resize (each target pixel averages the source pixels it covers), alpha-weighted so that
    // transparent pixels do not darken the edges.
    private static byte[] Scaled(byte[] source, int width, int height, int toWidth, int toHeight)
    {
        var result = new byte[toWidth * toHeight * 4];
        for (var y = 0; y < toHeight; y++)
        {
            var y0 = y * height / toHeight;
            var y1 = Math.Max(y0 + 1, (y + 1) * height / toHeight);
            for (var x = 0; x < toWidth; x++)
            {
                var x0 = x * width / toWidth;
                var x1 = Math.Max(x0 + 1, (x + 1) * width / toWidth);
                float r = 0, g = 0, b = 0, a = 0;
                var count = 0;
                for (var sy = y0; sy < y1 && sy < height; sy++)
                {
                    for (var sx = x0; sx < x1 && sx < width; sx++)
                    {
                        var i = (sy * width + sx) * 4;
                        var alpha = source[i + 3];
                        r += source[i] * alpha;
                        g += source[i + 1] * alpha;
                        b += source[i + 2] * alpha;
                        a += alpha;
                        count++;
                    }
                }

                var o = (y * toWidth + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)(r / a);
                    result[o + 1] = (byte)(g / a);
                    result[o + 2] = (byte)(b / a);
                }

                result[o + 3] = (byte)(a / Math.Max(1, count));
            }
        }

        return result;
    }
}
