using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Match;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Zozaz;

/// <summary>
/// The last step of the menus' road into a match, on the loading screen: it turns the menu state into the match
/// setup the match scene reads (mode, map, bot mode, players, practice), reports the new game and loads the match
/// scene, through the transit scene for a practice game or the tutorial.
/// </summary>
public sealed class LoadingGameplayScreen : Component
{
    public const float PauseSeconds = 0.5f;

    /// <summary>The five analytics parameters of a new game.</summary>
    public static List<string> GetValsForAnalytics(int totalWins, int totalLosses, int totalTies, int vote) =>
    [
        "currentGameMode:" + Instance.CurrentGameMode,
        "totalWins:" + totalWins,
        "totalLosses:" + totalLosses,
        "totalTies:" + totalTies,
        "vote:" + vote,
    ];

    /// <summary>The map of the next match: the vote, else one by the player's wins; the gym in the basketball edition.</summary>
    public static Map ChooseMap(GameEdition edition, int vote, int totalWins, int roll)
    {
        ArgumentNullException.ThrowIfNull(edition);
        if (edition.IsBasketball) return Map.BasketballGym;
        if (vote >= 0) return (Map)vote;
        return totalWins switch
        {
            0 => Map.Soccer,
            1 => Map.Pool,
            2 => Map.Beach,
            _ => roll switch
            {
                < 25 => Map.Soccer,
                < 50 => Map.Track,
                < 75 => Map.Beach,
                _ => Map.Pool,
            },
        };
    }

    /// <summary>The bot mode of the next match: a party's switch decides, else the menus' choice.</summary>
    public static BotMode ChooseBotMode(BotMode current)
    {
        if (Darevev.Services.Team is not { IsValid: true } team) return current;
        AnalyticsManager.Instance.LogEvent("LoadingGameplayScreen_IN_PARTY");
        return !team.BotsOn && team.IsCustomGame ? BotMode.BotsOff : BotMode.BotsOn;
    }

    public IEnumerator LoadGameplay()
    {
        GameLog.Info("LoadingGameplayScene.LoadGameplay()");
        var current = Instance;
        BotMode botMode = ChooseBotMode(current.CurrentBotMode);
        var edition = GameEdition.Of(Engine);
        int totalPlayers = edition.TotalPlayersDefault;
        int vote = MapSelectingBox.GetVotedPref();
        GameLog.Info("LoadingGameplayScreen: vote " + vote);
        var player = PlayerJSON.Instance;
        Map map = ChooseMap(edition, vote, player.totalWins, GameHost.Random.Range(0, 100));
        var setup = new GamePlaySetup(current.CurrentGameMode, map, botMode, totalPlayers, false, current.PracticeGame);
        AnalyticsManager.Instance.LogEvent("NEW_GAME", GetValsForAnalytics(player.totalWins, player.totalLosses, player.totalTies, vote));
        yield return new WaitSeconds(PauseSeconds);
        if (setup.GoToTutorial || setup.PracticeGame)
        {
            SceneLoader.SceneName = Game.SceneName;
            SceneLoader.LoadSceneLoader();
        }
        else
        {
            Engine.Scenes.LoadScene(Game.SceneName);
        }
    }

    protected override void OnEnable() => StartRoutine(LoadGameplay());
}
