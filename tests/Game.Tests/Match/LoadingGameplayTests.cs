using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Zozaz;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Quillon.Game.Tests.Match;

/// <summary>The loading screen: the match setup it makes of the menus' state, and how it opens the match scene.</summary>
public sealed class LoadingGameplayTests
{
    /// <summary>A vote decides; without one the first win moves the match to the pool, the second to the beach, later a roll decides; the basketball edition always plays the gym.</summary>
    [Theory]
    [InlineData(false, -1, 0, 99, Map.Soccer)]
    [InlineData(false, -1, 1, 0, Map.Pool)]
    [InlineData(false, -1, 2, 0, Map.Beach)]
    [InlineData(false, -1, 3, 24, Map.Soccer)]
    [InlineData(false, -1, 3, 25, Map.Track)]
    [InlineData(false, -1, 9, 50, Map.Beach)]
    [InlineData(false, -1, 9, 99, Map.Pool)]
    [InlineData(false, 3, 0, 0, Map.Track)]
    [InlineData(true, 1, 5, 10, Map.BasketballGym)]
    [InlineData(true, -1, 0, 0, Map.BasketballGym)]
    public void The_map_follows_the_vote_or_the_players_wins(bool basketball, int vote, int wins, int roll, Map map)
    {
        Assert.Equal(map, LoadingGameplayScreen.ChooseMap(basketball ? GameEdition.Basketball : GameEdition.Soccer, vote, wins, roll));
    }

    [Theory]
    [InlineData(false, false, false, BotMode.BotsOnly)]
    [InlineData(true, true, false, BotMode.BotsOff)]
    [InlineData(true, true, true, BotMode.BotsOn)]
    [InlineData(true, false, false, BotMode.BotsOn)]
    public void A_party_decides_the_bot_mode(bool inParty, bool customGame, bool botsOn, BotMode expected)
    {
        using var match = new MatchDriver();
        if (inParty)
        {
            var party = new SceneObject("Party", match.Driver.Engine).AddComponent<PartyStandIn>();
            party.CustomGame = customGame;
            party.Bots = botsOn;
            Darevev.Services.Team = party;
        }

        Assert.Equal(expected, LoadingGameplayScreen.ChooseBotMode(BotMode.BotsOnly));
        Assert.Equal(inParty, AnalyticsManager.Instance.Events.Any(e => e.Name == "LoadingGameplayScreen_IN_PARTY"));
    }

    /// <summary>
    /// The seeded map choice of the soccer edition: no vote and two wins make the beach; the setup keeps the menus'
    /// mode and practice flag, the default player count and no tutorial; a practice goes through the transit scene.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { SceneLoader.TransitScene, Zozaz.Game.SceneName })]
    [InlineData(false, new[] { Zozaz.Game.SceneName })]
    public void The_loading_screen_makes_the_setup_and_opens_the_match(bool practice, string[] scenes)
    {
        using var match = new MatchDriver(basketball: false);
        SceneLoader.FirstScene = false;
        var loaded = new List<string>();
        match.Driver.Engine.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
        PlayerJSON.Instance.totalWins = 2;
        _ = new GamePlaySetup(GameMode.Soccer, Map.Track, BotMode.BotsOn, 2, true, practice);
        var screen = new SceneObject("LoadingGameplay", match.Driver.Engine);
        screen.SetActive(false);
        screen.AddComponent<LoadingGameplayScreen>();

        screen.SetActive(true);
        var setup = GamePlaySetup.Instance;
        Assert.Equal((GameMode.Soccer, Map.Beach, 6, false, practice), (setup.CurrentGameMode, setup.CurrentMap, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame));
        var newGame = AnalyticsManager.Instance.Events.Single(e => e.Name == "NEW_GAME");
        Assert.Contains(newGame.Parameters, p => p.Key == "vote" && p.Value == "-1");
        Assert.Contains(newGame.Parameters, p => p.Key == "totalWins" && p.Value == "2");
        match.Driver.StepFrames(20);
        Assert.Empty(loaded);

        match.Driver.StepUntil(() => match.Driver.ActiveScene == Zozaz.Game.SceneName, 600);

        Assert.Equal(scenes, loaded);
    }
}
