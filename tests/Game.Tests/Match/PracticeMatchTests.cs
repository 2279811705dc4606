using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Match;

public sealed class PracticeMatchTests
{
    [Fact]
    public void A_practice_match_shows_its_figures_and_ball()
    {
        using var match = new MatchDriver();
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(5);
        Assert.Equal(4, match.Context!.Register!.ActivePlayers.Count);
    }
}
