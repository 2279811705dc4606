/*
 * Checks that FontCoverage.Covered drops the code points a real font lacks, keeping the rest in
 * the order asked, and returns the request unchanged when the bytes hold no readable character
 * map.
 */
using Quillon.Engine.Drawing;

namespace Quillon.Engine.Tests.Drawing;

/// <summary>The atlas asks only for characters the face has, read from its character map.</summary>
public sealed class FontCoverageTests
{
    private static readonly string? Face = DrawingFont.SearchPaths.FirstOrDefault(File.Exists);

    [FontFact]
    public void The_interface_face_covers_its_text_and_leaves_out_what_it_lacks()
    {
        var bytes = File.ReadAllBytes(Face!);
        int[] wanted = ['A', 'z', 0xE9, 0x2019, 0x20AC, 0xE123, 0x10FFFD];

        var covered = FontCoverage.Covered(bytes, wanted);

        Assert.Equal(['A', 'z', 0xE9, 0x2019, 0x20AC], covered);
        // Codes 32 to 126 inclusive make 126 - 32 + 1 = 95.
        Assert.Equal(95, FontCoverage.Covered(bytes, DrawingFont.Latin1CodePoints()).Count(c => c is >= 32 and <= 126));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(40)]
    public void A_file_whose_map_cannot_be_read_keeps_every_character(int length)
    {
        var bytes = new byte[length];
        // Index 5 needs at least six bytes, so the empty case skips this write.
        if (length > 5)
        {
            bytes[5] = 9;
        }

        Assert.Equal([65, 0x2588], FontCoverage.Covered(bytes, [65, 0x2588]));
    }
}
