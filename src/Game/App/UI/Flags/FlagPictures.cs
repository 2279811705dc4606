using System.Text.Json;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;

namespace Quillon.Game.App.UI.Flags;

/// <summary>
/// Draws a flag's picture from its two-letter code: two bands of the authored palette, the colours and the
/// direction following from the letters so that neighbours in the list look apart, and the code itself across
/// them in the authored letter cells, light with a dark rim so it reads on any band.
/// </summary>
public sealed class FlagPictures
{
    public const int Width = 96;
    public const int Height = 64;
    public const int LetterColumns = 5;
    public const int LetterRows = 7;

    // One letter cell is this many pixels; the two letters and their gap sit in the middle.
    private const int Cell = 4;
    private const int Outline = 2;
    private static readonly byte[] Ink = [250, 250, 250];
    private static readonly byte[] Shadow = [16, 16, 24];

    private readonly IReadOnlyList<byte[]> _palette;
    private readonly IReadOnlyDictionary<char, bool[,]> _letters;

    private FlagPictures(IReadOnlyList<byte[]> palette, IReadOnlyDictionary<char, bool[,]> letters)
    {
        _palette = palette;
        _letters = letters;
    }

    /// <summary>Reads "palette" (two colours or more) and "letters" (every capital, 7 rows of 5 cells) of the flag file.</summary>
    public static FlagPictures Load(JsonElement root)
    {
        if (!root.TryGetProperty("palette", out var palette) || palette.ValueKind != JsonValueKind.Array || palette.GetArrayLength() < 2)
        {
            throw new InvalidDataException("FlagPictures.Load: the file needs a \"palette\" of two colours or more");
        }

        var colours = new List<byte[]>();
        foreach (var entry in palette.EnumerateArray())
        {
            string text = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : entry.GetRawText();
            if (text.Length != 7 || !Color.TryParseHex(text, out var colour))
            {
                throw new InvalidDataException("FlagPictures.Load: the palette colour " + text + " is not #RRGGBB");
            }

            colours.Add([ToByte(colour.R), ToByte(colour.G), ToByte(colour.B)]);
        }

        if (!root.TryGetProperty("letters", out var letters) || letters.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("FlagPictures.Load: the file needs the \"letters\" the codes are drawn in");
        }

        var cells = new Dictionary<char, bool[,]>();
        foreach (var letter in letters.EnumerateObject())
        {
            cells[letter.Name.Length == 1 ? letter.Name[0] : '?'] = ReadLetter(letter);
        }

        for (char c = 'A'; c <= 'Z'; c++)
        {
            if (!cells.ContainsKey(c))
            {
                throw new InvalidDataException("FlagPictures.Load: the letter " + c + " is missing, so some codes could not be drawn");
            }
        }

        return new FlagPictures(colours, cells);
    }

    /// <summary>The picture of one code (two capitals).</summary>
    public Picture Draw(string code, string name)
    {
        int a = code[0] - 'A', b = code[1] - 'A';
        int one = (a * 7 + b) % _palette.Count, other = (b * 5 + a + 3) % _palette.Count;
        var first = _palette[one];
        var second = _palette[other == one ? (one + 1) % _palette.Count : other];

        bool vertical = (a + b) % 2 == 0;
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Put(rgba, x, y, (vertical ? x * 2 / Width : y * 2 / Height) == 0 ? first : second);
            }
        }

        int textWidth = (LetterColumns * 2 + 1) * Cell;
        int left = (Width - textWidth) / 2, top = (Height - LetterRows * Cell) / 2;
        // A dark rim around the letters (the letters drawn dark, moved a little each way), then the ink over it,
        // so the code reads on a white band as well as on a black one.
        (int X, int Y)[] rim = [(-Outline, 0), (Outline, 0), (0, -Outline), (0, Outline), (Outline, Outline)];
        foreach (var (dx, dy) in rim.Append((0, 0)))
        {
            var colour = (dx, dy) == (0, 0) ? Ink : Shadow;
            DrawLetter(rgba, _letters[code[0]], left + dx, top + dy, colour);
            DrawLetter(rgba, _letters[code[1]], left + (LetterColumns + 1) * Cell + dx, top + dy, colour);
        }

        return new Picture(name, Width, Height, rgba);
    }

    private static bool[,] ReadLetter(JsonProperty letter)
    {
        var rows = letter.Value;
        if (letter.Name.Length != 1 || !char.IsAsciiLetterUpper(letter.Name[0]) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() != LetterRows)
        {
            throw new InvalidDataException("FlagPictures.Load: the letter \"" + letter.Name + "\" must be one capital with " + LetterRows + " rows");
        }

        var cells = new bool[LetterRows, LetterColumns];
        int r = 0;
        foreach (var row in rows.EnumerateArray())
        {
            string text = row.ValueKind == JsonValueKind.String ? row.GetString()! : row.GetRawText();
            if (text.Length != LetterColumns || text.Any(ch => ch is not ('0' or '1')))
            {
                throw new InvalidDataException("FlagPictures.Load: row " + (r + 1) + " of the letter " + letter.Name + " is " + text + ", not " + LetterColumns + " cells of 0 and 1");
            }

            for (int c = 0; c < LetterColumns; c++)
            {
                cells[r, c] = text[c] == '1';
            }

            r++;
        }

        return cells;
    }

    private static void DrawLetter(byte[] rgba, bool[,] cells, int left, int top, byte[] colour)
    {
        for (int r = 0; r < LetterRows; r++)
        {
            for (int c = 0; c < LetterColumns; c++)
            {
                if (!cells[r, c])
                {
                    continue;
                }

                for (int y = 0; y < Cell; y++)
                {
                    for (int x = 0; x < Cell; x++)
                    {
                        Put(rgba, left + c * Cell + x, top + r * Cell + y, colour);
                    }
                }
            }
        }
    }

    private static void Put(byte[] rgba, int x, int y, byte[] colour)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        int at = (y * Width + x) * 4;
        rgba[at] = colour[0];
        rgba[at + 1] = colour[1];
        rgba[at + 2] = colour[2];
        rgba[at + 3] = 255;
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
