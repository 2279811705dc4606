using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;

namespace Zozaz;

/// <summary>
/// The match's own generated pictures, made once per run on first use: our default field mark, the spray
/// template's mark, a footprint, the local player's ring and the ball marker's arrows. White where full, so a
/// tint colours them.
/// </summary>
public static class MatchPictures
{
    // Process-wide: pictures drawn from code alone, the same for every run.
    private static Picture? _mark;
    private static Picture? _spray;
    private static Picture? _footprint;
    private static Picture? _ring;
    private static Picture? _up;
    private static Picture? _down;

    /// <summary>Our mark for a field logo place that shows nothing else: the title's initial on a ringed disc.</summary>
    public static Picture DefaultMark => _mark ??= GeneratedPictures.Portrait("Field mark", 256, new Color(0.08f, 0.12f, 0.24f, 0.7f), new Color(1f, 1f, 1f, 0.9f),
        TextPictures.Render("Field mark letter", "Q", 170, new Color(1f, 0.77f, 0.18f), bold: true));

    /// <summary>The spray template's own look: a ringed splash with the mark's letter.</summary>
    public static Picture SprayMark => _spray ??= GeneratedPictures.Portrait("Spray mark", 128, new Color(1f, 1f, 1f, 0.25f), Color.White,
        TextPictures.Render("Spray mark letter", "Q", 90, Color.White, bold: true));

    public static Picture Footprint => _footprint ??= GeneratedPictures.Disc("Footprint", 32, softness: 0.45f);

    public static Picture Ring => _ring ??= GeneratedPictures.Ring("Local ring", 128, 12f);

    public static Picture MarkerUp => _up ??= GeneratedPictures.Arrow("Ball marker up", 64, 80);

    public static Picture MarkerDown => _down ??= Flipped(MarkerUp, "Ball marker down");

    /// <summary>The picture upside down.</summary>
    public static Picture Flipped(Picture picture, string name)
    {
        var pixels = picture.Rgba ?? throw new ArgumentException("MatchPictures.Flipped: \"" + picture.Name + "\" has no pixels of its own", nameof(picture));
        int row = picture.Width * 4;
        var flipped = new byte[pixels.Length];
        for (int y = 0; y < picture.Height; y++) Array.Copy(pixels, y * row, flipped, (picture.Height - 1 - y) * row, row);
        return new Picture(name, picture.Width, picture.Height, flipped);
    }
}
