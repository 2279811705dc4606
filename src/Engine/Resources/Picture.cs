using Quillon.Engine.Geometry;

namespace Quillon.Engine.Resources;

/// <summary>
/// A picture an image can show: generated pixels, an encoded file (PNG, JPEG) to be decoded by the
/// drawing layer, or, with neither, a flat colour of the given size.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[]? rgba = null, byte[]? encoded = null, Color? color = null)
    {
        if (width < 0 || height < 0)
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height, "Picture \"" + name + "\": size must not be negative");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException("Picture \"" + name + "\": " + rgba.Length + " bytes for " + width + "x" + height + " pixels", nameof(rgba));
        Name = name ?? "";
        Width = width;
        Height = height;
        Rgba = rgba;
        Encoded = encoded;
        Color = color ?? Color.White;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels row by row from the top, four bytes each, when generated.</summary>
    public byte[]? Rgba { get; }

    /// <summary>The file's bytes when loaded or downloaded.</summary>
    public byte[]? Encoded { get; }

    /// <summary>The colour of a picture without pixels.</summary>
    public Color Color { get; }

    /// <summary>The drawing layer keeps its uploaded texture here.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
