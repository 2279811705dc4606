/*
 * Holds an immutable colour as four floats and converts it to and from bytes and hex text.
 * Construction, multiplication and WithAlpha don't clamp, so channels outside 0..1 survive until
 * ToByte limits them for the byte properties and ToHex. Parsing runs the other way: a name maps to
 * an eight-digit hex string, which TryParseHex splits into bytes and FromBytes scales to floats.
 */
using System.Globalization;

namespace Quillon.Engine.Geometry;

/// <summary>A colour with channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 235f / 255f, 4f / 255f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte RByte => ToByte(R);
    public byte GByte => ToByte(G);
    public byte BByte => ToByte(B);
    public byte AByte => ToByte(A);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Channel by channel, alpha too: a tint over a colour.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Linear interpolation of all four channels, t clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan();
        if (s[0] == '#') s = s[1..];
        // Counted after the '#' is dropped, so a lone "#" fails here with length 0, as does
        // three-digit shorthand.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain FF as opaque: FF8000
        // becomes FF8000FF. The casts below then take R, G, B and A from the top byte down.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The colour names rich text accepts, as the usual phone engines define them.</summary>
    public static bool TryParseName(string name, out Color color)
    {
        // Case is ignored, and a null name falls through to the failure branch. Some names differ
        // from the static fields: "green" is 008000 here, while Green is full 00FF00, which is
        // "lime" here.
        string? hex = name?.ToLowerInvariant() switch
        {
            "aqua" or "cyan" => "#00ffffff",
            "black" => "#000000ff",
            "blue" => "#0000ffff",
            "brown" => "#a52a2aff",
            "darkblue" => "#0000a0ff",
            "fuchsia" or "magenta" => "#ff00ffff",
            "green" => "#008000ff",
            "grey" or "gray" => "#808080ff",
            "lightblue" => "#add8e6ff",
            "lime" => "#00ff00ff",
            "maroon" => "#800000ff",
            "navy" => "#000080ff",
            "olive" => "#808000ff",
            "orange" => "#ffa500ff",
            "pink" => "#ffc0cbff",
            "purple" => "#800080ff",
            "red" => "#ff0000ff",
            "silver" => "#c0c0c0ff",
            "teal" => "#008080ff",
            "white" => "#ffffffff",
            "yellow" => "#ffff00ff",
            _ => null,
        };
        if (hex == null)
        {
            color = default;
            return false;
        }
        return TryParseHex(hex, out color);
    }

    public string ToHex() => "#" + RByte.ToString("X2", CultureInfo.InvariantCulture) + GByte.ToString("X2", CultureInfo.InvariantCulture)
        + BByte.ToString("X2", CultureInfo.InvariantCulture) + AByte.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamped as an int before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255
    /// and not 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
