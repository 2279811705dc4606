/*
 * Checks GeneralJson from outside: it must read text that FieldJson wrote, bring nested
 * collections back unchanged through its own writer, and report unfit text through a return value
 * and a message instead of an exception.
 */
using Quillon.Engine.Json;

namespace Quillon.Engine.Tests.Json;

public sealed class GeneralJsonTests
{
    [Fact]
    public void ReadsTheFieldByFieldFormOfAnotherPlayersRecord()
    {
        var written = new SampleRecord { username = "Other", totalWins = 8, musicVolume = float.NaN, adRev = 1e-300 };
        written.pendingRewards.Add(new SampleReward { type = 1, amount = 2 });

        var read = GeneralJson.Deserialize<SampleRecord>(FieldJson.ToJson(written));

        Assert.Equal("Other", read.username);
        Assert.Equal(8, read.totalWins);
        Assert.True(float.IsNaN(read.musicVolume));
        Assert.Equal(1e-300, read.adRev);
        Assert.Equal(2, read.pendingRewards.Single().amount);
    }

    [Fact]
    public void RoundTripsListsAndDictionariesWithDoublesExact()
    {
        // Each double is a hard case for text: 1/3 has no finite decimal form and 5e-324 is the
        // smallest positive double, so a writer that rounds would change them.
        var value = new Dictionary<string, List<double>> { ["a"] = new() { 0.1, 1.0 / 3.0, -0.0, 5e-324 } };

        var read = GeneralJson.Deserialize<Dictionary<string, List<double>>>(GeneralJson.Serialize(value));

        Assert.Equal(value["a"], read["a"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"totalWins\":\"x\"}")]
    [InlineData("null")]
    public void TryDeserializeReportsTextThatDoesNotFit(string json)
    {
        Assert.False(GeneralJson.TryDeserialize<SampleRecord>(json, out _, out var error));
        Assert.Contains(nameof(SampleRecord), error);
    }
}
