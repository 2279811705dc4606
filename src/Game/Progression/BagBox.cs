using Quillon.Engine;
namespace Quillon.Game.Progression;

/// <summary>The home screen's game bag. The box comes with the bags; the tally of tokens it will show is kept here.</summary>
public static class BagBox
{
    /// <summary>Tokens earned since the home screen last showed them.</summary>
    public static ref int earnedTokens => ref earnedTokensRun.Value;
    private static readonly RunLocal<int> earnedTokensRun = new();
}
