/*
 * Checks the pictures TextPictures renders from a string: height as asked, width following the
 * text, and null for empty text. Tests that draw carry FontFact, so they are skipped where the
 * font is missing; the empty-text test needs no font.
 */
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Tests.Drawing;

public sealed class TextPicturesTests
{
    [FontFact]
    public void TextBecomesAPictureOfItsHeightThatWidensWithTheText()
    {
        var one = TextPictures.Render("Initial", "Z", 48, new Color(1f, 0.84f, 0f))!;
        var two = TextPictures.Render("Initials", "ZÑ", 48)!;

        Assert.Equal(48, one.Height);
        Assert.True(two.Width > one.Width * 1.5f, $"{two.Width} beside {one.Width}");
        var inked = 0;
        for (var i = 0; i < one.Rgba!.Length; i += 4)
        {
            // Pixels from alpha 201 up must hold the full tint, so colour isn't darkened by
            // partial coverage: red stays 255 even at alpha 201.
            if (one.Rgba[i + 3] > 200)
            {
                inked++;
                Assert.Equal((255, 214, 0), (one.Rgba[i], one.Rgba[i + 1], one.Rgba[i + 2]));
            }
        }

        // A capital Z covers a fair part of its box, never all of it.
        Assert.InRange(inked, one.Width * one.Height / 10, one.Width * one.Height * 3 / 4);
        Assert.Equal(0, one.Rgba[3]);
    }

    [FontFact]
    public void ANoBreakSpaceKeepsTheWidthOfAPlainSpace()
    {
        var plain = TextPictures.Render("Plain", "tu ?", 48)!;
        var noBreak = TextPictures.Render("No-break", "tu\u00a0?", 48)!;
        var glued = TextPictures.Render("Glued", "tu?", 48)!;

        // Without this check, dropping both kinds of space would also pass the equality below.
        Assert.True(plain.Width > glued.Width, $"{plain.Width} beside {glued.Width}");
        Assert.Equal(plain.Width, noBreak.Width);
    }

    [Fact]
    public void NoTextMakesNoPicture()
    {
        Assert.Null(TextPictures.Render("Nothing", "", 32));
    }
}
