/*
 * Turns a JSON description of layered shapes into a pixel picture. Parse checks the element,
 * throws InvalidDataException naming the picture when a part is missing or out of range, and
 * gathers the shapes into a recipe. Paint lays those shapes in list order into a float buffer and
 * converts it to bytes at the end. For each shape, Bounds limits which pixels are visited and
 * Inside supplies the point test, so the two have to agree on where the shape lies.
 */
using System.Numerics;
using System.Text.Json;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;

namespace Quillon.Game.Progression;

/// <summary>
/// A picture described in data as shapes painted one over another: rounded boxes, ellipses, polygons and rings,
/// each in box coordinates from 0 to 1 (y down) and a colour. Painting is smooth at the edges (sub-sampled).
/// </summary>
public sealed class PictureRecipe
{
    /// <summary>
    /// Sample points per pixel along each axis: 3 gives 9 tests a pixel, so edge coverage moves in
    /// ninths and the cost grows with the square.
    /// </summary>
    private const int Samples = 3;

    /// <summary>
    /// Takes its values as given. The size range and point counts are checked in Parse, so a direct
    /// caller has to keep to them.
    /// </summary>
    public PictureRecipe(string name, int width, int height, IReadOnlyList<Shape> shapes)
    {
        Name = name;
        Width = width;
        Height = height;
        Shapes = shapes;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<Shape> Shapes { get; }

    /// <summary>
    /// Parse matches these names against the data's "shape" text, ignoring case, so renaming a
    /// member changes which data is accepted.
    /// </summary>
    public enum ShapeKind
    {
        Box,
        Ellipse,
        Polygon,
        Ring,
    }

    /// <summary>One shape: its kind, where it lies (a box, or a polygon's points), a corner radius or ring width, and its colour.</summary>
    public sealed record Shape(ShapeKind Kind, Vector4 Box, IReadOnlyList<Vector2> Points, float Round, Color Color);

    /// <summary>
    /// The colour callback turns a colour's name into its value. It receives an empty name when a
    /// shape has no "color", and decides what that means.
    /// </summary>
    public static PictureRecipe Parse(string name, JsonElement element, Func<string, Color> colour)
    {
        string where = "picture \"" + name + "\"";
        var size = element.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Array && s.GetArrayLength() == 2
            ? (s[0].GetInt32(), s[1].GetInt32())
            : throw new InvalidDataException(where + ": \"size\" must be [width, height]");
        // A side of at least 1 keeps the divisions by Width and Height in painting away from zero,
        // and 1024 caps the buffer at 1024 * 1024 * 4 floats.
        if (size.Item1 is < 1 or > 1024 || size.Item2 is < 1 or > 1024)
        {
            throw new InvalidDataException(where + ": \"size\" must be 1 to 1024 pixels each way");
        }

        if (!element.TryGetProperty("shapes", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException(where + ": \"shapes\" must be a list");
        }

        var shapes = new List<Shape>();
        foreach (var shape in list.EnumerateArray())
        {
            // A missing or null "shape" becomes an empty name, which fails the lookup below and is
            // reported like an unknown one.
            string kindName = shape.TryGetProperty("shape", out var k) ? k.GetString() ?? string.Empty : string.Empty;
            if (!Enum.TryParse<ShapeKind>(kindName, true, out var kind))
            {
                throw new InvalidDataException(where + ": \"" + kindName + "\" is not a shape (box, ellipse, polygon, ring)");
            }

            var box = Vector4.Zero;
            var points = new List<Vector2>();
            if (kind == ShapeKind.Polygon)
            {
                // The points are one flat run of numbers, x then y: [0, 0, 1, 0, 0.5, 1] is a
                // triangle. An odd count would leave an x without its y.
                var values = Floats(shape, "points", where);
                if (values.Length < 6 || values.Length % 2 != 0)
                {
                    throw new InvalidDataException(where + ": a polygon needs at least three [x, y] points");
                }

                for (int i = 0; i < values.Length; i += 2)
                {
                    points.Add(new Vector2(values[i], values[i + 1]));
                }
            }
            else
            {
                var values = Floats(shape, "box", where);
                if (values.Length != 4)
                {
                    throw new InvalidDataException(where + ": \"box\" must be [x, y, width, height]");
                }

                // Z and W hold the width and height, not the far corner; Bounds and Inside rely on
                // this.
                box = new Vector4(values[0], values[1], values[2], values[3]);
            }

            // Optional, 0 when absent. It is the corner radius of a box or the band width of a
            // ring; ellipses and polygons ignore it.
            float round = shape.TryGetProperty("round", out var r) ? r.GetSingle() : 0f;
            string colourName = shape.TryGetProperty("color", out var c) ? c.GetString() ?? string.Empty : string.Empty;
            shapes.Add(new Shape(kind, box, points, round, colour(colourName)));
        }

        return new PictureRecipe(name, size.Item1, size.Item2, shapes);
    }

    /// <summary>
    /// Throws when the key is absent or not an array. The number of values is left for the caller
    /// to check.
    /// </summary>
    private static float[] Floats(JsonElement shape, string key, string where) =>
        shape.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Select(v => v.GetSingle()).ToArray()
            : throw new InvalidDataException(where + ": a shape needs \"" + key + "\"");

    /// <summary>The painted picture, transparent where no shape lies.</summary>
    public Picture Paint()
    {
        // Four floats per pixel (red, green, blue, alpha), row by row, starting at zero and so
        // fully transparent.
        var pixels = new float[Width * Height * 4];
        foreach (var shape in Shapes)
        {
            Lay(pixels, shape);
        }

        var bytes = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = pixels[i + 3];
            for (int c = 0; c < 3; c++)
            {
                // Divides the alpha back out, as the bytes hold plain colour: a stored 0.25 at
                // alpha 0.5 is 0.5, written as 128. An untouched pixel gets 0 instead of a
                // division by zero.
                bytes[i + c] = (byte)MathF.Round(Math.Clamp(a <= 0f ? 0f : pixels[i + c] / a, 0f, 1f) * 255f);
            }

            bytes[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
        }

        return new Picture(Name, Width, Height, bytes);
    }

    // Premultiplied "over": each pixel keeps colour times alpha, so layering is one multiply-add.
    private void Lay(float[] pixels, Shape shape)
    {
        var inside = Inside(shape);
        var (left, top, right, bottom) = Bounds(shape);
        // Rounds outwards so partly covered edge pixels are visited, and crops to the picture:
        // with Width 10, a shape from 0.25 to 0.55 visits columns 2 to 5.
        int x0 = Math.Max(0, (int)MathF.Floor(left * Width)), x1 = Math.Min(Width, (int)MathF.Ceiling(right * Width));
        int y0 = Math.Max(0, (int)MathF.Floor(top * Height)), y1 = Math.Min(Height, (int)MathF.Ceiling(bottom * Height));
        var ink = shape.Color;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at the centres of the pixel's sub-cells, at 1/6, 1/2 and
                        // 5/6, then are scaled to the 0 to 1 box coordinates Inside expects.
                        var point = new Vector2((x + (sx + 0.5f) / Samples) / Width, (y + (sy + 0.5f) / Samples) / Height);
                        if (inside(point))
                        {
                            hits++;
                        }
                    }
                }

                if (hits == 0)
                {
                    continue;
                }

                // Coverage scales the ink's alpha: 6 hits of 9 with alpha 0.5 give about 0.33.
                float a = ink.A * hits / (Samples * Samples);
                int i = (y * Width + x) * 4;
                pixels[i] = ink.R * a + pixels[i] * (1f - a);
                pixels[i + 1] = ink.G * a + pixels[i + 1] * (1f - a);
                pixels[i + 2] = ink.B * a + pixels[i + 2] * (1f - a);
                // Half-opaque ink over a half-opaque pixel gives 0.5 + 0.5 * 0.5 = 0.75.
                pixels[i + 3] = a + pixels[i + 3] * (1f - a);
            }
        }
    }

    /// <summary>
    /// Has to enclose every point Inside accepts, since Lay never tests a pixel beyond it.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) Bounds(Shape shape)
    {
        if (shape.Kind == ShapeKind.Polygon)
        {
            return (shape.Points.Min(p => p.X), shape.Points.Min(p => p.Y), shape.Points.Max(p => p.X), shape.Points.Max(p => p.Y));
        }

        return (shape.Box.X, shape.Box.Y, shape.Box.X + shape.Box.Z, shape.Box.Y + shape.Box.W);
    }

    /// <summary>
    /// Builds the test once per shape, so the values worked out here are reused for all its sample
    /// points.
    /// </summary>
    private Func<Vector2, bool> Inside(Shape shape)
    {
        var box = shape.Box;
        var centre = new Vector2(box.X + box.Z / 2f, box.Y + box.W / 2f);
        var half = new Vector2(box.Z / 2f, box.W / 2f);
        float aspect = Width / (float)Height;
        switch (shape.Kind)
        {
            case ShapeKind.Ellipse:
                // Dividing by the half size turns the ellipse into a unit circle, so its edge is
                // at squared length 1.
                return p => Square((p - centre) / half) <= 1f;
            case ShapeKind.Ring:
                {
                    // The band width is a share of the picture's width; the aspect factor makes it
                    // equally thick in pixels both ways. At 200 by 100 with Round 0.1 it is 20
                    // pixels across and 0.2 * 100 = 20 down. The lower limit keeps the inner radii
                    // above zero when the band is wider than the shape.
                    var inner = Vector2.Max(half - new Vector2(shape.Round, shape.Round * aspect), new Vector2(1e-4f));
                    return p => Square((p - centre) / half) <= 1f && Square((p - centre) / inner) > 1f;
                }

            case ShapeKind.Polygon:
                {
                    var points = shape.Points;
                    return p =>
                    {
                        bool inside = false;
                        // Even-odd rule: counts the edges crossed by a ray towards larger x, and
                        // an odd count is inside. Starting j at the last point closes the outline.
                        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
                        {
                            // Only an edge whose ends lie on different sides of p.Y goes on to the
                            // division, so a horizontal edge never divides by zero.
                            if ((points[i].Y > p.Y) != (points[j].Y > p.Y)
                                && p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                            {
                                inside = !inside;
                            }
                        }

                        return inside;
                    };
                }

            default:
                {
                    // The corner radius is a share of the box's shorter side, measured in pixels so corners stay round.
                    float radius = Math.Clamp(shape.Round, 0f, 0.5f) * MathF.Min(box.Z * Width, box.W * Height);
                    var halfPixels = new Vector2(half.X * Width, half.Y * Height);
                    var centrePixels = new Vector2(centre.X * Width, centre.Y * Height);
                    return p =>
                    {
                        // Distance to a box shrunk by the radius, less the radius. For a 100 by
                        // 100 pixel box with radius 20, the point (45, 45) from the centre gives d
                        // = (15, 15), length 21.2, so 1.2 outside: the corner is cut. The point
                        // (50, 0) gives exactly 0 and counts as inside.
                        var d = Vector2.Abs(new Vector2(p.X * Width, p.Y * Height) - centrePixels) - halfPixels + new Vector2(radius);
                        float outside = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
                        return outside <= 0f;
                    };
                }
        }
    }

    private static float Square(Vector2 v) => v.X * v.X + v.Y * v.Y;
}
