using System.Numerics;
using Quillon.Engine.Resources;

namespace Zozaz;

/// <summary>
/// The white pictures the aim visuals lie on the floor with (a tint colours them): dotted paths running from the
/// picture's bottom (the figure) to its top (where the ball goes), a bowed one for curving passes, a target ring, the
/// dash reach, the rings under the figures, the movement arrow, and the overlay's pointer and trophy. Painted once.
/// </summary>
public static class AimPictures
{
    // Process-wide: pictures drawn from code alone, the same for every run.
    private static Picture? _straight;
    private static Picture? _lob;
    private static Picture? _curved;
    private static Picture? _endDot;
    private static Picture? _dash;
    private static Picture? _ring;
    private static Picture? _glow;
    private static Picture? _arrow;
    private static Picture? _pointer;
    private static Picture? _trophy;

    /// <summary>How far the curved path bows to the side, as a share of the picture's half width.</summary>
    public const float CurveBow = 0.7f;

    public static Picture Straight => _straight ??= Dots("aim-straight", 40, 640, 14, bow: 0f, grow: 0f);

    /// <summary>The lob: dots that swell in the middle of the flight, where the ball is highest.</summary>
    public static Picture Lob => _lob ??= Dots("aim-lob", 64, 640, 10, bow: 0f, grow: 0.6f);

    public static Picture Curved => _curved ??= Dots("aim-curved", 160, 640, 14, bow: CurveBow, grow: 0f);

    public static Picture EndDot => _endDot ??= Target("aim-end", 96);

    public static Picture Dash => _dash ??= Reach("aim-dash", 96, 256);

    public static Picture Ring => _ring ??= GeneratedPictures.Ring("figure-ring", 128, 14f);

    public static Picture Glow => _glow ??= GeneratedPictures.Disc("figure-glow", 128, softness: 0.8f);

    public static Picture Arrow => _arrow ??= GeneratedPictures.Arrow("move-arrow", 64, 96);

    /// <summary>The arrow over the local player's head, pointing down at the figure.</summary>
    public static Picture Pointer => _pointer ??= Flipped(GeneratedPictures.Arrow("pointer-up", 64, 72), "pointer");

    /// <summary>A cup on a stem and foot, beside a trophy count.</summary>
    public static Picture Trophy => _trophy ??= Paint("trophy", 64, 64, (x, y) =>
    {
        float cup = y < 34f ? Math.Clamp(MathF.Min(x - (10f + y * 0.35f), (54f - y * 0.35f) - x) + 0.5f, 0f, 1f) * (y > 6f ? 1f : 0f) : 0f;
        float handles = y is > 10f and < 26f ? MathF.Max(Math.Clamp(5f - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(12f, 18f)) - 8f), 0f, 1f),
            Math.Clamp(5f - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(52f, 18f)) - 8f), 0f, 1f)) * (MathF.Abs(x - 32f) > 18f ? 1f : 0f) : 0f;
        float stem = y is >= 34f and < 48f && MathF.Abs(x - 32f) < 5f ? 1f : 0f;
        float foot = y is >= 48f and < 58f && MathF.Abs(x - 32f) < 16f ? 1f : 0f;
        return MathF.Max(MathF.Max(cup, handles), MathF.Max(stem, foot));
    });

    // Round dots from the bottom to the top, the last a little larger; bow bends the run sideways, grow swells the middle.
    private static Picture Dots(string name, int width, int height, int count, float bow, float grow)
    {
        var centres = new (Vector2 At, float Radius)[count];
        float baseRadius = (bow > 0f ? width * 0.25f : width * 0.5f) / (1f + grow);
        for (int i = 0; i < count; i++)
        {
            float t = (i + 0.5f) / count;
            float x = width / 2f + MathF.Sin(t * MathF.PI) * bow * (width / 2f - baseRadius);
            float swell = 1f + grow * MathF.Sin(t * MathF.PI);
            float radius = baseRadius * swell * (0.55f + 0.45f * t);
            centres[i] = (new Vector2(x, height * (1f - t)), radius);
        }

        return Paint(name, width, height, (x, y) =>
        {
            float best = 0f;
            foreach (var (at, radius) in centres)
            {
                best = MathF.Max(best, Math.Clamp(radius - Vector2.Distance(new Vector2(x, y), at) + 0.5f, 0f, 1f));
            }

            return best;
        });
    }

    // A ring with a dot in the middle.
    private static Picture Target(string name, int size) => Paint(name, size, size, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f));
        float outer = size / 2f - 1f;
        float ring = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - (outer - size * 0.1f) + 0.5f, 0f, 1f);
        float dot = Math.Clamp(size * 0.16f - d + 0.5f, 0f, 1f);
        return MathF.Max(ring, dot);
    });

    // A rounded band that brightens toward its far end: how far the slide reaches.
    private static Picture Reach(string name, int width, int height) => Paint(name, width, height, (x, y) =>
    {
        float r = width / 2f;
        float cy = Math.Clamp(y, r, height - r);
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(r, cy));
        float edge = Math.Clamp((r - d) / 6f, 0f, 1f);
        float far = 0.45f + 0.55f * (1f - y / height);
        return edge * far;
    });

    private static Picture Flipped(Picture picture, string name)
    {
        var source = picture.Rgba!;
        var pixels = new byte[source.Length];
        int row = picture.Width * 4;
        for (int y = 0; y < picture.Height; y++) Array.Copy(source, y * row, pixels, (picture.Height - 1 - y) * row, row);
        return new Picture(name, picture.Width, picture.Height, pixels);
    }

    private static Picture Paint(string name, int width, int height, Func<float, float, float> coverage)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f) * 255f);
            }
        }

        return new Picture(name, width, height, pixels);
    }
}
