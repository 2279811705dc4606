/*
 * Checks how a match gets its runtime setup: which template name the mode, map, player count and
 * flags lead to, and what the copy made from that template holds. Three of the tests load the
 * waiting match scene and then call RuntimeSetups directly. The last one instead records a
 * GamePlaySetup and loads the game scene, so the choice fails inside the real start of a match.
 * Each test builds its own MatchDriver first, because the scene, the log and the engine objects
 * are reached through it.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using Zozaz;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Quillon.Game.Tests.Match;

/// <summary>Which runtime setup a match gets, and what happens when none fits.</summary>
public sealed class RuntimeSetupTests
{
    /// <summary>
    /// Several rows differ in one input to pin the order of the rules. Tutorial beats both mode and
    /// practice: the first row asks for basketball practice and still gets the soccer tutorial. An
    /// endless custom party beats the map: Pool gives Soccer_Practice with it and Soccer_Pool
    /// without. A null template means that no rule fits, as with hockey for 2 or soccer for 5.
    /// </summary>
    public static TheoryData<GameMode, Map, int, bool, bool, bool, string?> Rules => new()
    {
        // mode, map, players, tutorial, practice, endless custom party, template
        { GameMode.Basketball, Map.BasketballGym, 4, true, true, false, "runtimeSetup_Soccer_Tutorial" },
        { GameMode.Basketball, Map.BasketballGym, 4, false, true, false, "runtimeSetup_Basketball_2v2_short" },
        { GameMode.Basketball, Map.BasketballGym, 4, false, false, false, "runtimeSetup_Basketball_2v2" },
        { GameMode.Basketball, Map.BasketballGym, 2, false, false, false, "runtimeSetup_Basketball_1v1" },
        { GameMode.Basketball, Map.BasketballGym, 6, false, false, false, "runtimeSetup_Basketball_BasketballGym" },
        { GameMode.Hockey, Map.Soccer, 6, false, false, false, "runtimeSetup_Hockey_3v3" },
        { GameMode.Hockey, Map.Soccer, 4, false, false, false, "runtimeSetup_Hockey_2v2" },
        { GameMode.Hockey, Map.Soccer, 2, false, false, false, null },
        { GameMode.Soccer, Map.Pool, 6, false, false, true, "runtimeSetup_Soccer_Practice" },
        { GameMode.Soccer, Map.Beach, 6, false, false, false, "runtimeSetup_Soccer_Beach" },
        { GameMode.Soccer, Map.Track, 6, false, false, false, "runtimeSetup_Soccer_Track" },
        { GameMode.Soccer, Map.Pool, 6, false, false, false, "runtimeSetup_Soccer_Pool" },
        { GameMode.Soccer, Map.BasketballGym, 6, false, false, false, "runtimeSetup_Soccer_BasketballGym" },
        { GameMode.Soccer, Map.Soccer, 6, false, false, false, "runtimeSetup_Soccer_3v3" },
        { GameMode.Soccer, Map.Soccer, 4, false, false, false, "runtimeSetup_Soccer_2v2" },
        { GameMode.Soccer, Map.Soccer, 2, false, false, false, "runtimeSetup_Soccer_1v1" },
        { GameMode.Soccer, Map.Soccer, 5, false, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_first_rule_that_applies_picks_the_template(GameMode mode, Map map, int players, bool tutorial, bool practice, bool endlessParty, string? template)
    {
        using var match = new MatchDriver();
        match.LoadWaitingMatchScene();
        if (endlessParty)
        {
            Darevev.Services.Team = new SceneObject("Party", match.Driver.Engine).AddComponent<PartyStandIn>();
            ((PartyStandIn)Darevev.Services.Team).CustomGame = true;
            ((PartyStandIn)Darevev.Services.Team).Endless = true;
            GamePlaySetup.Instance.IsCustomGame = true;
        }

        Assert.Equal(template, RuntimeSetups.Instance!.Choose(mode, map, players, tutorial, practice));
        var copy = RuntimeSetups.Instance.InstantiateCorrectRuntimeSetup(mode, map, BotMode.BotsOn, players, tutorial, practice);
        Assert.Equal(template == null, copy == null);
        // For a null row this also requires Instance to be null, so a failed choice leaves no
        // setup behind.
        Assert.Same(copy, RuntimeSetup.Instance);
        // The length stays 18 whatever the player count, in the 2-player rows as in the 6-player
        // ones.
        if (copy != null) Assert.Equal(18, copy.PlayerConfigs.Length);
    }

    [Fact]
    public void A_basketball_match_for_another_map_takes_the_gym_and_says_so()
    {
        using var match = new MatchDriver();
        match.LoadWaitingMatchScene();

        Assert.Equal("runtimeSetup_Basketball_BasketballGym", RuntimeSetups.Instance!.Choose(GameMode.Basketball, Map.Beach, 6, false, false));
        // The whole log line has to match, colour markup included.
        Assert.Contains("<color=red>ERROR: No runtimesetup prefab for map: Beach</color>", match.Driver.LogMessages);
    }

    /// <summary>Bots off switches the bots off in the copy only; bots only leaves them on.</summary>
    [Theory]
    [InlineData(BotMode.BotsOff, true)]
    [InlineData(BotMode.BotsOnly, false)]
    [InlineData(BotMode.BotsOn, false)]
    public void The_bot_mode_changes_only_the_copy(BotMode botMode, bool disabled)
    {
        using var match = new MatchDriver();
        match.LoadWaitingMatchScene();
        var setups = RuntimeSetups.Instance!;

        var copy = setups.InstantiateCorrectRuntimeSetup(GameMode.Basketball, Map.BasketballGym, botMode, 4, false, true)!;
        // Same mode, map, count and flags as the first copy, so both come from one template. Had
        // BotsOff been written to that template, this later copy would have its bots disabled too.
        var next = setups.InstantiateCorrectRuntimeSetup(GameMode.Basketball, Map.BasketballGym, BotMode.BotsOn, 4, false, true)!;

        Assert.Equal(disabled, copy.GameConfig.DisableBots);
        Assert.False(next.GameConfig.DisableBots);
        Assert.NotSame(copy.GameConfig, next.GameConfig);
    }

    /// <summary>No template for the setup: no copy (the earlier one is not taken), and the box sends the player back to the menus with a word.</summary>
    [Fact]
    public void A_setup_without_a_template_goes_back_to_the_menus_with_a_message()
    {
        using var match = new MatchDriver();
        // Hockey for 2 players is one of the null rows above. The setup has to be in place before
        // the scene loads, since the load starts the match from it.
        _ = new GamePlaySetup(GameMode.Hockey, Map.Soccer, BotMode.BotsOn, 2, false, false);
        // Starting from the loading screen makes the later check for Home prove a real change of
        // screen.
        MainUiManager.currentScreen = MainUiScreen.LoadingGameplay;

        match.Driver.LoadScene(Zozaz.Game.SceneName);
        match.Driver.StepFrame();

        Assert.Null(RuntimeSetup.Instance);
        Assert.Null(match.Context);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        // Comparing with the translated term keeps the test valid when the wording changes.
        Assert.Equal(match.Driver.Engine.Localization.Translate(MatchmakingBox.NoMatchTerm), MainUiManager.currentMessage);
        Assert.Equal(SceneLoader.TransitScene, match.Driver.ActiveScene);
        Assert.Contains(match.Driver.LogMessages, line => line.Contains("no runtime setup for mode Hockey", StringComparison.Ordinal));
    }
}
