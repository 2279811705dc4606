/*
 * Samples single pixels of the pictures GeneratedPictures draws in memory: discs, rings, arrows,
 * dotted lines and portraits. The shape tests draw at a small fixed size, then read colour or
 * alpha through Pixel and Alpha at points on either side of the outline. Both helpers index the
 * same row-by-row RGBA bytes, with coordinates counted from the top left corner.
 */
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;

namespace Quillon.Engine.Tests.Drawing;

public sealed class GeneratedPicturesTests
{
    [Fact]
    public void ADiscIsFullInTheMiddleAndEmptyInTheCorners()
    {
        var disc = GeneratedPictures.Disc("Dot", 32, new Color(1f, 0.5f, 0f));

        // A channel of 0.5 is 127.5 out of 255 and comes out as 128, so the conversion rounds
        // rather than cuts off.
        Assert.Equal((255, 128, 0, 255), Pixel(disc, 16, 16));
        Assert.Equal(0, Alpha(disc, 0, 0));
        Assert.Equal(0, Alpha(disc, 31, 31));
        Assert.Equal(255, Alpha(disc, 16, 1));
    }

    [Fact]
    public void ASoftDiscFadesSteadilyTowardItsEdge()
    {
        var disc = GeneratedPictures.Disc("Shadow", 64, softness: 0.8f);

        var alphas = Enumerable.Range(32, 32).Select(x => Alpha(disc, x, 32)).ToArray();
        Assert.Equal(255, alphas[0]);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(pair => pair.First >= pair.Second), string.Join(",", alphas));
        // Index 16 is x = 48, halfway out from the centre; a hard-edged disc would still give 255
        // there.
        Assert.InRange(alphas[16], 40, 215);
        Assert.Equal(0, alphas[^1]);
    }

    [Fact]
    public void ARingIsEmptyInsideAndFullOnItsBand()
    {
        var ring = GeneratedPictures.Ring("Highlight", 64, 6f);

        Assert.Equal(0, Alpha(ring, 32, 32));
        Assert.Equal(0, Alpha(ring, 32, 12));
        Assert.Equal(255, Alpha(ring, 32, 3));
        Assert.Equal(255, Alpha(ring, 60, 32));
        Assert.Equal(0, Alpha(ring, 1, 1));
    }

    [Fact]
    public void AnArrowPointsToThePicturesTop()
    {
        var arrow = GeneratedPictures.Arrow("Direction", 40, 60);

        Assert.Equal(255, Alpha(arrow, 20, 20));
        Assert.Equal(0, Alpha(arrow, 3, 8));
        Assert.Equal(255, Alpha(arrow, 2, 26));
        Assert.Equal(255, Alpha(arrow, 20, 55));
        Assert.Equal(0, Alpha(arrow, 3, 55));
    }

    [Fact]
    public void ADotLineHasRoundDotsWithGapsBetween()
    {
        var line = GeneratedPictures.DotLine("Aim", 8, 80, 5);

        // Five dots 8 wide over 80 rows have centres (80 - 8) / 4 = 18 apart, from 4 to 76; the
        // gaps below are sampled midway, starting at 4 + 9 = 13.
        foreach (var centre in new[] { 4, 22, 40, 58, 76 })
        {
            Assert.Equal(255, Alpha(line, 4, centre));
        }

        foreach (var gap in new[] { 13, 31, 49, 67 })
        {
            Assert.Equal(0, Alpha(line, 4, gap));
        }
    }

    [Fact]
    public void APortraitShowsItsFaceOnTheDiscInsideTheRim()
    {
        var face = GeneratedPictures.Disc("Initial", 20, new Color(1f, 1f, 1f));
        var portrait = GeneratedPictures.Portrait("Portrait", 64, new Color(0.2f, 0.4f, 0.8f), new Color(1f, 0.84f, 0f), face);

        Assert.Equal((255, 255, 255, 255), Pixel(portrait, 32, 32));
        // Row 10 is 22 above the centre, beyond the 20-pixel face's radius of 10 but short of the
        // rim at row 1.
        Assert.Equal((51, 102, 204, 255), Pixel(portrait, 32, 10));
        Assert.Equal((255, 214, 0, 255), Pixel(portrait, 32, 1));
        Assert.Equal(0, Alpha(portrait, 0, 0));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    public void APictureNeedsAPixel(int width, int height)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => GeneratedPictures.Arrow("Empty", width, height));

        Assert.Contains("\"Empty\"", error.Message);
    }

    private static int Alpha(Picture picture, int x, int y) => picture.Rgba![(y * picture.Width + x) * 4 + 3];

    private static (int, int, int, int) Pixel(Picture picture, int x, int y)
    {
        // Four bytes a pixel: in a 32-wide picture (16, 16) starts at (16 * 32 + 16) * 4 = 2112.
        var i = (y * picture.Width + x) * 4;
        var rgba = picture.Rgba!;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
