/*
 * Checks FieldJson, which writes a record's public fields as JSON and reads them back by field
 * name. ToJson gives the text, FromJson fills a newly made record, and FromJsonOverwrite changes
 * an existing one. Reading is lenient about a mistyped member, which keeps its default and is
 * reported through an optional callback, but strict about text that isn't an object. The expected
 * values lean on SampleRecord's own defaults, such as 1 session, 5 wins and trophies 1 and 2, so
 * changing those breaks tests here.
 */
using System.Text.Json;
using Quillon.Engine.Json;

namespace Quillon.Engine.Tests.Json;

public sealed class FieldJsonTests
{
    [Fact]
    public void WritesPublicFieldsInDeclaredOrderBaseFirst()
    {
        var json = FieldJson.ToJson(new SampleRecord());

        // EnumerateObject follows the order of the text, so comparing the arrays checks the order
        // as well as the names.
        using var document = JsonDocument.Parse(json);
        var names = document.RootElement.EnumerateObject().Select(member => member.Name).ToArray();
        Assert.Equal(
            new[]
            {
                "sessionCount", "username", "playFabId", "totalWins", "lastLogin", "musicVolume", "adRev",
                "completedTutorial", "kind", "champ_trophies", "logos", "lastReward", "pendingRewards",
            },
            names);
    }

    [Fact]
    public void WritesUnsetStringsAsEmptyAndEnumsAsNumbers()
    {
        var json = FieldJson.ToJson(new SampleRecord { lastReward = null! });

        Assert.Contains("\"playFabId\":\"\"", json);
        Assert.Contains("\"kind\":1", json);
        // A null object is written as a freshly made one, with its default type 2, rather than as
        // null.
        Assert.Contains("\"lastReward\":{\"type\":2,\"amount\":0}", json);
    }

    [Fact]
    public void ReadingKeepsConstructionDefaultsForAbsentKeysAndIgnoresUnknownOnes()
    {
        // A nested and a plain unknown key stand before username, so skipping must consume a whole
        // value for the name to be reached.
        var record = FieldJson.FromJson<SampleRecord>(
            "{\"totalWins\":12,\"somethingNew\":{\"deep\":[1,2]},\"removedLongAgo\":\"x\",\"username\":\"Zoë\"}");

        Assert.Equal(12, record.totalWins);
        Assert.Equal("Zoë", record.username);
        Assert.Equal(1, record.sessionCount);
        Assert.Equal(0.15f, record.musicVolume);
        Assert.Equal(new[] { 1, 2 }, record.champ_trophies);
        Assert.Equal(SampleKind.Second, record.kind);
        Assert.Equal(2, record.lastReward.type);
    }

    /// <summary>
    /// The cases are text, a fraction and a number above int's 2147483647 for an int, a list with
    /// one bad entry, a number for a bool and a number for an object. sessionCount follows the bad
    /// member and must still be read.
    /// </summary>
    [Theory]
    [InlineData("{\"totalWins\":\"twelve\",\"sessionCount\":9}", "totalWins")]
    [InlineData("{\"totalWins\":1.5,\"sessionCount\":9}", "totalWins")]
    [InlineData("{\"totalWins\":99999999999,\"sessionCount\":9}", "totalWins")]
    [InlineData("{\"champ_trophies\":[1,\"x\"],\"sessionCount\":9}", "champ_trophies")]
    [InlineData("{\"completedTutorial\":1,\"sessionCount\":9}", "completedTutorial")]
    [InlineData("{\"lastReward\":5,\"sessionCount\":9}", "lastReward")]
    public void AMistypedMemberKeepsItsDefaultAndIsReported(string json, string member)
    {
        var problems = new List<string>();

        var record = FieldJson.FromJson<SampleRecord>(json, problems.Add);

        Assert.Equal(9, record.sessionCount);
        Assert.Equal(5, record.totalWins);
        Assert.Equal(new[] { 1, 2 }, record.champ_trophies);
        Assert.False(record.completedTutorial);
        Assert.Equal(2, record.lastReward.type);
        var problem = Assert.Single(problems);
        Assert.Contains(member, problem);
    }

    [Fact]
    public void ARecordRoundTripsWithDoublesExact()
    {
        // These values expose loss: long.MaxValue is beyond the range where a double holds every
        // whole number, 0.1 + 0.2 needs 17 digits, and the empty list must not fall back to the
        // default trophies.
        var written = new SampleRecord
        {
            username = "Ана \"quoted\" \\ <b>",
            totalWins = -3,
            lastLogin = long.MaxValue,
            musicVolume = 1f / 3f,
            adRev = 0.1 + 0.2,
            completedTutorial = true,
            kind = SampleKind.Third,
            champ_trophies = new() { },
            logos = new[] { "x", "" },
            pendingRewards = new() { new SampleReward { type = 7, amount = 30 } },
        };

        var read = FieldJson.FromJson<SampleRecord>(FieldJson.ToJson(written));

        Assert.Equal(written.username, read.username);
        Assert.Equal("", read.playFabId);
        Assert.Equal(-3, read.totalWins);
        Assert.Equal(long.MaxValue, read.lastLogin);
        Assert.Equal(written.musicVolume, read.musicVolume);
        Assert.Equal(written.adRev, read.adRev);
        Assert.True(read.completedTutorial);
        Assert.Equal(SampleKind.Third, read.kind);
        Assert.Empty(read.champ_trophies);
        Assert.Equal(new[] { "x", "" }, read.logos);
        var reward = Assert.Single(read.pendingRewards);
        Assert.Equal((7, 30), (reward.type, reward.amount));
    }

    [Fact]
    public void NonFiniteFloatsAreWrittenAsNamedTextsAndReadBack()
    {
        var json = FieldJson.ToJson(new SampleRecord { musicVolume = float.NaN, adRev = double.NegativeInfinity });

        // JSON has no number for NaN or infinity, so these travel as quoted text.
        Assert.Contains("\"musicVolume\":\"NaN\"", json);
        var read = FieldJson.FromJson<SampleRecord>(json);
        Assert.True(float.IsNaN(read.musicVolume));
        Assert.Equal(double.NegativeInfinity, read.adRev);
    }

    /// <summary>
    /// [1,2] is valid JSON but not an object, and the last case breaks off before its value; both
    /// end in the same FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"totalWins\":")]
    public void TextThatIsNotAnObjectThrowsAndLeavesTheRecordAlone(string json)
    {
        var record = new SampleRecord { totalWins = 77 };

        var error = Assert.Throws<FormatException>(() => FieldJson.FromJsonOverwrite(json, record));

        Assert.Contains(nameof(SampleRecord), error.Message);
        Assert.Equal(77, record.totalWins);
    }

    [Fact]
    public void OverwriteKeepsFieldsTheTextDoesNotName()
    {
        var record = new SampleRecord { totalWins = 40, username = "Keep" };

        FieldJson.FromJsonOverwrite("{\"totalWins\":41}", record);

        Assert.Equal(41, record.totalWins);
        Assert.Equal("Keep", record.username);
    }
}
