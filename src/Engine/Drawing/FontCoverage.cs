using System.Buffers.Binary;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Which characters a TrueType or OpenType file has glyphs for, read from its character map, so the atlas asks
/// the window library only for those: a character the face lacks is left out instead of failing to load (and
/// warning) at every start.
/// </summary>
public static class FontCoverage
{
    /// <summary>
    /// The code points of <paramref name="wanted"/> that the font has; all of them when the file's character map
    /// cannot be read (the window library then decides as before).
    /// </summary>
    public static int[] Covered(byte[] font, IReadOnlyList<int> wanted)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(wanted);
        try
        {
            var map = FindUnicodeMap(font);
            if (map < 0)
            {
                return wanted.ToArray();
            }

            return wanted.Where(point => GlyphOf(font, map, point) != 0).ToArray();
        }
        catch (Exception error) when (error is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A table that points outside the file: no character map to trust.
            return wanted.ToArray();
        }
    }

    // The offset of the best Unicode subtable (format 12 over 4), or -1.
    private static int FindUnicodeMap(byte[] font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (16 * i);
            if (font[record] == 'c' && font[record + 1] == 'm' && font[record + 2] == 'a' && font[record + 3] == 'p')
            {
                cmap = (int)U32(font, record + 8);
            }
        }

        if (cmap < 0)
        {
            return -1;
        }

        int best = -1, bestFormat = 0;
        int count = U16(font, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(font, record), encoding = U16(font, record + 2);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            int subtable = cmap + (int)U32(font, record + 4);
            int format = U16(font, subtable);
            if (unicode && format is 4 or 12 && format > bestFormat)
            {
                best = subtable;
                bestFormat = format;
            }
        }

        return best;
    }

    private static int GlyphOf(byte[] font, int table, int point)
    {
        if (U16(font, table) == 12)
        {
            long groups = U32(font, table + 12);
            for (long g = 0; g < groups; g++)
            {
                int group = table + 16 + (int)(12 * g);
                uint start = U32(font, group), end = U32(font, group + 4);
                if (point >= start && point <= end)
                {
                    return (int)(U32(font, group + 8) + (uint)point - start);
                }
            }

            return 0;
        }

        if (point > 0xFFFF)
        {
            return 0;
        }

        int segments = U16(font, table + 6) / 2;
        int ends = table + 14, starts = ends + (2 * segments) + 2, deltas = starts + (2 * segments), ranges = deltas + (2 * segments);
        for (int i = 0; i < segments; i++)
        {
            if (U16(font, ends + (2 * i)) < point)
            {
                continue;
            }

            int start = U16(font, starts + (2 * i));
            if (start > point)
            {
                return 0;
            }

            int delta = U16(font, deltas + (2 * i));
            int rangeAt = ranges + (2 * i);
            int range = U16(font, rangeAt);
            if (range == 0)
            {
                return (point + delta) & 0xFFFF;
            }

            int glyph = U16(font, rangeAt + range + (2 * (point - start)));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int U16(byte[] bytes, int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at, 2));

    private static uint U32(byte[] bytes, int at) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));
}
