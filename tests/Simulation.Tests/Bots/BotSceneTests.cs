/*
 * Checks that both templates stand in open play with full teams: two figures a side in basketball
 * and three a side in soccer.
 */
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

public class BotSceneTests
{
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 6)]
    public void A_scene_seats_both_full_teams(bool basketball, int figures)
    {
        BotScene scene = BotScene.Of(basketball);
        Assert.Equal(figures, scene.Figures.Count);
        Assert.Equal(figures / 2, scene.Team(0).Count);
        Assert.Equal(figures / 2, scene.Team(1).Count);
        Assert.Equal(EGameplayState.Game, scene.Gameplay.State);
    }
}
