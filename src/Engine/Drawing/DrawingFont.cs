using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>
/// The text font: DejaVu Sans when the system has it (with its bold face beside it, for headings and
/// buttons), else raylib's built-in font, loaded with every Latin-1 character so accented names show.
/// Needs an open window.
/// </summary>
public sealed class DrawingFont : IDisposable
{
    public const int LoadedPixelSize = 64;

    // The black square: a solid glyph inside the em. The full block reaches past the em, which the window library
    // warns about at every start.
    private const int SolidSquare = 0x25A0;

    public static readonly string[] SearchPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
    };

    private readonly bool _owned;

    // The window library takes text as UTF-8: each run is encoded into this one buffer as it is drawn, so a
    // text made anew every frame (a clock, a layout's pieces) costs no garbage.
    private byte[] _utf8 = new byte[256];

    private DrawingFont(Font font, bool owned, string source, Font? bold = null)
    {
        Font = font;
        _owned = owned;
        Source = source;
        Bold = bold;
    }

    public Font Font { get; }

    /// <summary>The bold face, when one was found beside the regular one.</summary>
    public Font? Bold { get; }

    public bool HasBoldFace => Bold is not null;

    /// <summary>The file the font came from, or "raylib default".</summary>
    public string Source { get; }

    public bool IsTrueType => _owned;

    /// <summary>Space between characters, as a share of the font size.</summary>
    public float SpacingPerPixel => _owned ? 0f : 0.1f;

    public static int[] Latin1CodePoints()
    {
        var points = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            points.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            points.Add(c);
        }

        // The typographic quotes, dash and ellipsis that translated texts use, the bullet a password
        // field shows for each character, and a solid square that lets flat rectangles share the text's texture.
        points.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, SolidSquare });
        return points.ToArray();
    }

    /// <summary>Loads the first font found; the built-in font when none is there or it fails.</summary>
    public static DrawingFont Load(string? preferredPath = null)
    {
        var candidates = preferredPath is null ? SearchPaths : new[] { preferredPath }.Concat(SearchPaths);
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            if (TryLoad(path) is { } font)
            {
                ShareTextureWithShapes(font);
                return new DrawingFont(font, owned: true, path, TryLoad(BoldPathBeside(path)));
            }
        }

        return new DrawingFont(Raylib.GetFontDefault(), owned: false, "raylib default");
    }

    /// <summary>Where the bold face of a font file would be: "DejaVuSans.ttf" beside "DejaVuSans-Bold.ttf".</summary>
    public static string BoldPathBeside(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-Bold" + Path.GetExtension(path));

    private static Font? TryLoad(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var codePoints = FontCoverage.Covered(File.ReadAllBytes(path), Latin1CodePoints());
        var font = Raylib.LoadFontEx(path, LoadedPixelSize, codePoints, codePoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount <= 0)
        {
            return null;
        }

        unsafe
        {
            GiveNoBreakSpaceAnAdvance(font.Glyphs, font.GlyphCount);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// The window library loads the no-break space (French sets one before "?", "!" and ":") with no advance, so it
    /// would draw as nothing and glue the mark to its word: it gets the plain space's advance.
    /// </summary>
    internal static unsafe void GiveNoBreakSpaceAnAdvance(GlyphInfo* glyphs, int count)
    {
        const int space = ' ';
        const int noBreakSpace = 0xA0;
        var spaceAdvance = 0;
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Value == space)
            {
                spaceAdvance = glyphs[i].AdvanceX;
            }
        }

        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Value == noBreakSpace && glyphs[i].AdvanceX == 0)
            {
                glyphs[i].AdvanceX = spaceAdvance;
            }
        }
    }

    /// <summary>
    /// Rectangles and text then draw from one texture, so a widget tree that alternates images and
    /// labels is one batch instead of one per widget (software GL pays dearly for each batch).
    /// </summary>
    private static void ShareTextureWithShapes(Font font)
    {
        if (Raylib.GetGlyphIndex(font, SolidSquare) is var index and >= 0 && Raylib.GetGlyphInfo(font, SolidSquare).Value == SolidSquare)
        {
            var block = Raylib.GetGlyphAtlasRec(font, SolidSquare);
            const float inset = 4f;
            if (block.Width > inset * 2 && block.Height > inset * 2)
            {
                Raylib.SetShapesTexture(font.Texture, new Rectangle(block.X + inset, block.Y + inset, block.Width - inset * 2, block.Height - inset * 2));
            }
        }
    }

    public Vector2 Measure(string text, float size, bool bold = false) =>
        string.IsNullOrEmpty(text) ? new Vector2(0f, size) : Raylib.MeasureTextEx(Face(bold), text, size, size * SpacingPerPixel);

    public unsafe void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold = false)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        _utf8[Encoding.UTF8.GetBytes(text, _utf8)] = 0;
        fixed (byte* start = _utf8)
        {
            Raylib.DrawTextEx(Face(bold), (sbyte*)start, position, size, size * SpacingPerPixel, color);
        }
    }

    private Font Face(bool bold) => bold && Bold is { } face ? face : Font;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.SetShapesTexture(new Texture2D(), new Rectangle());
            Raylib.UnloadFont(Font);
            if (Bold is { } bold)
            {
                Raylib.UnloadFont(bold);
            }
        }
    }
}
