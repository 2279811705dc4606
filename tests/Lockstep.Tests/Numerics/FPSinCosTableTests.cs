/*
 * Guards the sine and cosine table, indexed by raw angle, in two ways: a pinned digest reveals
 * changed entries, and a sweep compares the table with double arithmetic.
 */
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Tests.Numerics;

public class FPSinCosTableTests
{
    [Fact]
    public void Digest_is_pinned()
    {
        Assert.Equal(2766550033024581426UL, FPSinCosTable.Digest());
    }

    [Fact]
    public void Every_entry_is_within_one_raw_of_the_true_value()
    {
        var mismatches = 0;
        for (var i = 0; i < FPSinCosTable.Length; i++)
        {
            var angle = i / 65536.0;
            var sin = (long)Math.Round(Math.Sin(angle) * 65536.0, MidpointRounding.AwayFromZero);
            var cos = (long)Math.Round(Math.Cos(angle) * 65536.0, MidpointRounding.AwayFromZero);
            var ds = Math.Abs(FPSinCosTable.SinRaw(i) - sin);
            var dc = Math.Abs(FPSinCosTable.CosRaw(i) - cos);
            Assert.True(ds <= 1 && dc <= 1, $"entry {i}: sin {FPSinCosTable.SinRaw(i)} vs {sin}, cos {FPSinCosTable.CosRaw(i)} vs {cos}");
            // An entry may be one raw off, but fewer than eight may differ at all, so a general
            // bias still fails.
            if (ds != 0 || dc != 0)
            {
                mismatches++;
            }
        }
        Assert.True(mismatches < 8, $"{mismatches} entries differ from the double reference");
    }
}
