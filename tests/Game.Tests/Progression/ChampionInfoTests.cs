using Quillon.Game.App.Startup;
using Quillon.Game.Progression;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;

namespace Quillon.Game.Tests.Progression;

public sealed class ChampionInfoTests
{
    /// <summary>The menus' catalogue and the match's authored one must not drift apart: a champion shown with one attack plays with another.</summary>
    [Fact]
    public void Every_champion_has_the_same_name_member_and_base_values_as_the_authored_catalogue()
    {
        var catalogue = PlayJson.Read<ChampionCatalogue>(GameHost.DataRoot(), ChampionData.CataloguePath);

        Assert.Equal(catalogue.Champions.Length, ChampionInfo.TotalChampions());
        foreach (ChampionEntry entry in catalogue.Champions)
        {
            var character = (ChampionInfo.Character)entry.Character;
            Assert.Equal(
                (entry.Character, entry.Member, entry.Name, entry.BaseRecovery, entry.BaseAttack),
                (entry.Character, character.ToString(), ChampionInfo.GetChampName(character),
                    ChampionInfo.GetChampBaseRecovery(character), ChampionInfo.GetChampBaseAttack(character)));
        }
    }
}
