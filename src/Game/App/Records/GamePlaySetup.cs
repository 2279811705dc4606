/*
 * Holds the mode, map, bots, player count and trophy stakes of the match to be played, with one
 * current setup kept in a RunLocal. The constructor replaces that current setup and works out the
 * stakes, and Instance builds the edition's default when there is none. SetToTournamentGame and
 * SetToCustomGame then alter an existing setup in place and remove its stakes. The stake for a
 * loss lives on PlayerJSON, not here, so building or changing a setup also touches the player
 * record.
 */
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

/// <summary>The hand-over of a chosen match into the match scene. Constructing one makes it the current setup.</summary>
public class GamePlaySetup
{
    private static ref GamePlaySetup? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<GamePlaySetup?> _instanceRun = new();
    private bool gamePlayStarted;

    public GamePlaySetup(GameMode gameMode, Map map, BotMode botMode, int totalPlayers, bool goToTutorial, bool practiceGame)
    {
        MODE_TITLES = ["Classic", "Hockey", "Basketball"];
        GameLog.Info("Instantiate GamePlaySetup(" + gameMode + "," + totalPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + (goToTutorial ? "True" : "False") + ")");
        _instance = this;
        CurrentGameMode = gameMode;
        CurrentMap = map;
        CurrentBotMode = botMode;
        TotalPlayers = totalPlayers;
        GoToTutorial = goToTutorial;
        PracticeGame = practiceGame;
        IsTournament = false;
        IsCustomGame = false;
        Zozaz.Player.ResetTrophyCountCache();

        // Watching a replay puts nothing at stake and leaves the player record alone.
        if (GameWatchReplaySetup.Instance.WatchReplay)
        {
            // The win and tie stakes stay 0 here, and trophiesIfLoss keeps whatever the record
            // held. A replay request must therefore be in place before this constructor runs.
            return;
        }

        TrophiesIfWin = Stats.Instance.GetTrophiesIfWin();
        TrophiesIfTie = 1;
        PlayerJSON.Instance.trophiesIfLoss = Stats.Instance.GetTrophiesIfLoss();
        // The loss stake is written to the record and saved before play begins, so it does not
        // depend on this object surviving.
        PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
    }

    public enum GameMode
    {
        Soccer = 0,
        Hockey = 1,
        Basketball = 2,
    }

    public enum Map
    {
        Soccer = 0,
        Beach = 1,
        Pool = 2,
        Track = 3,
        BasketballGym = 4,
    }

    public enum BotMode
    {
        BotsOn = 0,
        BotsOff = 1,
        BotsOnly = 2,
    }

    public static GamePlaySetup Instance
    {
        get
        {
            if (_instance is null)
            {
                // The result is discarded because the constructor stores itself in _instance,
                // which is what the return below relies on.
                _ = GameEdition.Current.NewSetup(BotMode.BotsOn, practice: false);
            }

            return _instance!;
        }
    }

    public static IReadOnlyList<Map> MatchmakingMaps => GameEdition.Current.MatchmakingMaps;

    public string[] MODE_TITLES { get; }

    public GameMode CurrentGameMode { get; set; }

    public Map CurrentMap { get; set; }

    public BotMode CurrentBotMode { get; set; }

    public int TotalPlayers { get; set; }

    public bool GoToTutorial { get; set; }

    public bool PracticeGame { get; set; }

    public int TrophiesIfWin { get; set; }

    public int TrophiesIfTie { get; set; }

    public bool IsTournament { get; set; }

    public bool IsCustomGame { get; set; }

    /// <summary>Forgets the current setup, so the next read builds the edition's default (a new run, or a test).</summary>
    public static void Clear() => _instance = null;

    /// <summary>
    /// Call this on an already built setup: the constructor sets normal stakes and clears
    /// IsTournament, so building another one afterwards undoes this.
    /// </summary>
    public void SetToTournamentGame(int totalPlayers, Map map)
    {
        ClearStakes();
        IsTournament = true;
        IsCustomGame = false;
        GoToTutorial = false;
        PracticeGame = false;
        CurrentMap = map;
        CurrentBotMode = BotMode.BotsOn;
        TotalPlayers = totalPlayers;
    }

    /// <summary>
    /// Mode, map and bot mode stay as they were; only the stakes, the player count and the custom
    /// flag change.
    /// </summary>
    public void SetToCustomGame()
    {
        ClearStakes();
        TotalPlayers = 6;
        IsCustomGame = true;
    }

    /// <summary>
    /// The enum number is the index, so MODE_TITLES must keep the order of GameMode: Soccer is 0
    /// and gives "Classic".
    /// </summary>
    public string GetGameModeTitle(GameMode gameMode) => MODE_TITLES[(int)gameMode];

    public static string GetGameModeSubtitle(GameMode gameMode, int totalPlayers)
    {
        // One way of writing a team size in every language and screen: "2v2".
        string side = (totalPlayers / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Integer division drops an odd player: 6 gives "3v3", 5 gives "2v2".
        return side + "v" + side;
    }

    /// <summary>
    /// The tutorial flag wins when both flags are set.
    /// </summary>
    public string GetGameType() => GoToTutorial ? "tutorial" : PracticeGame ? "practice" : "pvp";

    public void GamePlayStarted() => gamePlayStarted = true;

    /// <summary>
    /// Once play has started this stays true for this object; only a newly built setup answers
    /// false again.
    /// </summary>
    public bool SetupIsExpired() => gamePlayStarted;

    public void ResetVariables() => Zozaz.Player.ResetTrophyCountCache();

    /// <summary>
    /// Zeroes the loss stake on the shared player record in memory, without saving it here.
    /// </summary>
    private void ClearStakes()
    {
        TrophiesIfWin = 0;
        TrophiesIfTie = 0;
        PlayerJSON.Instance.trophiesIfLoss = 0;
    }
}
