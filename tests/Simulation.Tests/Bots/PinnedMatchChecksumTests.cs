using Quillon.Lockstep.Assets;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match.Data;

namespace Quillon.Simulation.Tests.Bots;

/// <summary>
/// Whole bot matches from fixed seeds end on known checksums. Any change to the rules, the data, the
/// numbers or the frame layout moves these values; when that change is meant, update them in the same
/// commit and say why, so a desync between builds is never an accident.
/// </summary>
public class PinnedMatchChecksumTests
{
    private static readonly AssetDatabase Assets = Load();

    [Theory]
    [InlineData(true, 1, 9, 7, 10343, 0x63B3720861BAA8B6UL)]
    [InlineData(false, 1, 4, 1, 11781, 0x32C6B551C73CAB28UL)]
    public void A_seeded_bot_match_ends_on_its_pinned_score_length_and_checksum(bool basketball, int seed, int team0, int team1, int ticks, ulong checksum)
    {
        BotMatch match = BotMatch.Start(Assets, basketball, seed);

        Assert.True(match.RunToEnd(30000), "the match did not finish");

        Assert.Equal((team0, team1), match.Score);
        Assert.Equal(ticks, match.Ticks);
        Assert.Equal(checksum.ToString("X16"), match.Frame.CalculateChecksum().ToString("X16"));
    }

    private static AssetDatabase Load()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        return assets;
    }
}
