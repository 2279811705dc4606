using System.Numerics;
using Quillon.Engine.Resources;

namespace Quillon.Game.Online.QuickChat;

/// <summary>
/// Paints the chat bubbles' shapes as white sprites with soft edges (alpha from the distance to the outline), so an
/// image tints them with the bubble colour. Made once per shape at load time.
/// </summary>
public static class BubbleSprites
{
    public const int Width = 160;
    public const int Height = 96;

    // The speech bubble's body stops above its tail.
    private const float TailHeight = 18f;

    public static Picture Generate(BubbleShape shape)
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var inside = Coverage(shape, x + 0.5f, y + 0.5f);
                var i = (y * Width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(inside * 255f);
            }
        }

        return new Picture("ChatBubble" + shape, Width, Height, rgba);
    }

    /// <summary>How much of the pixel centred at (x, y), y down from the top, lies inside the shape, 0 to 1.</summary>
    private static float Coverage(BubbleShape shape, float x, float y) => shape switch
    {
        BubbleShape.Pill => Inside(RoundedBox(x, y, 0, 0, Width, Height, Height / 2f)),
        BubbleShape.Square => Inside(RoundedBox(x, y, 0, 0, Width, Height, 4f)),
        BubbleShape.Speech => Math.Max(Inside(RoundedBox(x, y, 0, 0, Width, Height - TailHeight, 22f)), Inside(Tail(x, y))),
        BubbleShape.SpeechCentre => Math.Max(Inside(RoundedBox(x, y, 0, 0, Width, Height - TailHeight, 22f)), Inside(Tail(x - (Width / 2f - 42f), y))),
        BubbleShape.Cloud => Inside(Cloud(x, y)),
        BubbleShape.Burst => Inside(Burst(x, y)),
        _ => Inside(RoundedBox(x, y, 0, 0, Width, Height, 22f)),
    };

    private static float Inside(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>Signed distance to a box with rounded corners: negative inside.</summary>
    private static float RoundedBox(float x, float y, float left, float top, float width, float height, float radius)
    {
        radius = Math.Min(radius, Math.Min(width, height) / 2f);
        var qx = Math.Abs(x - (left + width / 2f)) - (width / 2f - radius);
        var qy = Math.Abs(y - (top + height / 2f)) - (height / 2f - radius);
        var outside = MathF.Sqrt(Math.Max(qx, 0f) * Math.Max(qx, 0f) + Math.Max(qy, 0f) * Math.Max(qy, 0f));
        return outside + Math.Min(Math.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Round lobes along the top and bottom over a rounded body: negative inside.</summary>
    private static float Cloud(float x, float y)
    {
        var distance = RoundedBox(x, y, 14f, 16f, Width - 28f, Height - 32f, 18f);
        for (var i = 0; i < 5; i++)
        {
            var top = 24f + i * (Width - 48f) / 4f;
            var bottom = 30f + i * (Width - 60f) / 4f;
            distance = Math.Min(distance, Vector2.Distance(new Vector2(x, y), new Vector2(top, 24f)) - 22f);
            distance = Math.Min(distance, Vector2.Distance(new Vector2(x, y), new Vector2(bottom, Height - 24f)) - 20f);
        }

        return distance;
    }

    /// <summary>An oval whose rim rises into spikes all round, in pixels from the rim: negative inside.</summary>
    private static float Burst(float x, float y)
    {
        var dx = (x - Width / 2f) / (Width / 2f);
        var dy = (y - Height / 2f) / (Height / 2f);
        var reach = 1f - 0.16f * (0.5f + 0.5f * MathF.Cos(16f * MathF.Atan2(dy, dx)));
        return (MathF.Sqrt(dx * dx + dy * dy) - reach) * (Height / 2f);
    }

    /// <summary>The tail under the speech bubble's left side: a triangle pointing down-left, as a distance from its slanted edge.</summary>
    private static float Tail(float x, float y)
    {
        const float left = 26f;
        const float right = 58f;
        var top = Height - TailHeight - 2f;
        if (y < top || y > Height)
        {
            return 1f;
        }

        // The edge runs from (right, top) to (left, Height); the left edge is vertical at x = left.
        var t = (y - top) / (Height - top);
        var edge = right + (left - right) * t;
        return Math.Max(left - x, x - edge);
    }
}
