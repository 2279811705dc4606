using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Raylib_cs;
using Color = Quillon.Engine.Geometry.Color;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Text made into a picture (initials for a portrait, a short word on a board) in the DejaVu face the
/// interface uses. It rasterises the font file on the processor only, so it works without a window and in
/// tests. Without the font on the system there is no text picture.
/// </summary>
public static class TextPictures
{
    private static readonly object Gate = new();
    private static readonly Dictionary<bool, byte[]?> FontFiles = new();

    /// <summary>Whether the font file was found, so <see cref="Render"/> can answer.</summary>
    public static bool IsAvailable => FontFile(bold: false) is not null;

    /// <summary>
    /// The text on a transparent picture <paramref name="pixelHeight"/> tall and as wide as it runs, in
    /// <paramref name="color"/> (white by default, for tinting); none when the font is missing or the text is empty.
    /// </summary>
    public static unsafe Picture? Render(string name, string text, int pixelHeight, Color? color = null, bool bold = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelHeight, 4);
        if (string.IsNullOrEmpty(text) || (FontFile(bold) ?? FontFile(bold: false)) is not { } file)
        {
            return null;
        }

        var codePoints = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            codePoints.Add(rune.Value);
        }

        var ink = color ?? Color.White;
        var points = codePoints.ToArray();
        // A plain space loaded after the text's own glyphs lends its advance to a no-break space.
        var loaded = points.Length + 1;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = points.Append(' ').ToArray())
        {
            glyphs = Raylib.LoadFontData(data, file.Length, pixelHeight, wanted, loaded, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        DrawingFont.GiveNoBreakSpaceAnAdvance(glyphs, loaded);

        try
        {
            // Where each glyph's pen starts: the advances of the ones before it.
            var pens = new int[points.Length + 1];
            var width = 0;
            for (var i = 0; i < points.Length; i++)
            {
                pens[i + 1] = pens[i] + glyphs[i].AdvanceX;
                width = Math.Max(width, Math.Max(pens[i + 1], pens[i] + glyphs[i].OffsetX + glyphs[i].Image.Width));
            }

            width = Math.Max(1, width);
            var pixels = new byte[width * pixelHeight * 4];
            for (var i = 0; i < points.Length; i++)
            {
                var glyph = glyphs[i];
                var image = glyph.Image;
                var coverage = (byte*)image.Data;
                if (coverage == null)
                {
                    continue;
                }

                var left = pens[i] + glyph.OffsetX;
                for (var y = 0; y < image.Height; y++)
                {
                    var ty = glyph.OffsetY + y;
                    if (ty < 0 || ty >= pixelHeight) continue;
                    for (var x = 0; x < image.Width; x++)
                    {
                        var tx = left + x;
                        if (tx < 0 || tx >= width) continue;
                        var o = (ty * width + tx) * 4;
                        var alpha = Math.Max(pixels[o + 3], (byte)(coverage[y * image.Width + x] * ink.A));
                        pixels[o] = ink.RByte;
                        pixels[o + 1] = ink.GByte;
                        pixels[o + 2] = ink.BByte;
                        pixels[o + 3] = alpha;
                    }
                }
            }

            return new Picture(name, width, pixelHeight, pixels);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, loaded);
        }
    }

    private static byte[]? FontFile(bool bold)
    {
        lock (Gate)
        {
            if (!FontFiles.TryGetValue(bold, out var file))
            {
                var path = DrawingFont.SearchPaths.FirstOrDefault(File.Exists);
                if (path is not null && bold)
                {
                    path = DrawingFont.BoldPathBeside(path);
                }

                file = path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
                FontFiles[bold] = file;
            }

            return file;
        }
    }
}
