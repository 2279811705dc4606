/*
 * Turns the outcome of a match into changes of the shared player record, then saves it.
 * RecordStatsFromGamePlay picks the booking method by the kind of match, and only the ordinary
 * game moves trophies, win streak and champion statistics on that path. Counters are raised before
 * events are logged, because each event carries the win, loss and tie totals as they stand at that
 * moment. What a match puts at stake is looked up separately, in a table keyed by the current
 * champion's trophies.
 */
using System.Globalization;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Match;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

/// <summary>Books finished matches into the player record and tells what a match puts at stake.</summary>
public class Stats
{
    public const int OWN_GOAL_TROPHY_LOSS = -1;
    public const int OWN_GOAL_TROPHY_LOSS_MIN_WINS = 5;

    /// <summary>
    /// Rows must stay in rising order of Below, since StakeRow takes the first row whose Below is
    /// above the trophy count. With 29 trophies a loss costs nothing; with 30 the second row
    /// applies, so a win gives 6 and a loss takes 1. Loss is zero or negative because it is added,
    /// not subtracted.
    /// </summary>
    private static readonly (int Below, int Win, int Loss)[] Stakes =
    [
        (30, 6, 0),
        (50, 6, -1),
        (300, 6, -2),
        (500, 6, -3),
        (600, 6, -4),
        (1000, 6, -5),
        (1500, 6, -6),
        (5000, 5, -6),
        (int.MaxValue, 4, -6),
    ];

    /// <summary>
    /// Must stay in falling order, since the first milestone reached is answered: 250 wins give
    /// 200. With the smallest first, any player with a win would get 1.
    /// </summary>
    private static readonly int[] WinMilestones = [1000, 200, 100, 50, 10, 5, 1];

    private static ref Stats? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<Stats?> _instanceRun = new();

    public static Stats Instance
    {
        get
        {
            if (_instance is null)
            {
                GameLog.Info("create new Stats()");
                _instance = new Stats();
            }

            return _instance;
        }
    }

    /// <summary>
    /// Looked up again on each use, so a record replaced in PlayerJSON is picked up without
    /// resetting this object.
    /// </summary>
    private static PlayerJSON Player => PlayerJSON.Instance;

    /// <summary>
    /// Falls back to 6, the win value of the lower rows, when the current champion's number is out
    /// of range.
    /// </summary>
    public int GetTrophiesIfWin() => StakeRow(out var row) ? row.Win : 6;

    public int GetTrophiesIfLoss() => StakeRow(out var row) ? row.Loss : 0;

    /// <summary>
    /// Counts ordinary games only; tournament, custom and practice games have counters of their
    /// own.
    /// </summary>
    public int GetTotalGames() => Player.totalWins + Player.totalLosses + Player.totalTies;

    public int GetTotalWinsMilestone()
    {
        foreach (int milestone in WinMilestones)
        {
            if (Player.totalWins >= milestone)
            {
                return milestone;
            }
        }

        return 0;
    }

    /// <summary>
    /// Asks for the key first, so a stored 0 is answered as 0 and only a missing key gives 1.
    /// </summary>
    public int GetTpAmountForWin() => GameHost.Storage.HasKey("TP_FOR_WIN") ? GameHost.Storage.GetInt("TP_FOR_WIN") : 1;

    public int GetTpAmountForLoss() => GameHost.Storage.HasKey("TP_FOR_LOSS") ? GameHost.Storage.GetInt("TP_FOR_LOSS") : 1;

    public void RecordStatsFromGamePlay(GamePlaySetup setup, GameResultsSetup results, PlayerStats? playerStats)
    {
        // The order decides when several flags are set: a tournament match that is also a custom
        // game books as a tournament game.
        if (setup.IsTournament)
        {
            RecordTournamentGame(results);
        }
        else if (setup.IsCustomGame)
        {
            RecordCustomGame(results);
        }
        else if (setup.PracticeGame)
        {
            RecordPractice(results);
        }
        else
        {
            RecordGame(results, playerStats, setup);
        }
    }

    public void RecordGame(GameResultsSetup results, PlayerStats? playerStats) => RecordGame(results, playerStats, GamePlaySetup.Instance);

    /// <summary>
    /// Raises the counters for the result, works out the trophy change, then saves the player
    /// record and the champion statistics, which are stored separately. A null playerStats skips
    /// the own-goal loss and the play totals, but the result and its trophies still count.
    /// </summary>
    public void RecordGame(GameResultsSetup results, PlayerStats? playerStats, GamePlaySetup setup)
    {
        var player = Player;
        int stake;
        string mainEvent;
        switch (results.Result)
        {
            case GameResultsSetup.GameResultType.Won:
                player.totalWins++;
                player.currentWinStreak++;
                ChampStats.AddWin(player.currentChampion);
                // The win stake comes from the match setup and the loss stake from the player
                // record; neither is looked up in the table here.
                stake = setup.TrophiesIfWin;
                // Must follow the raise of currentWinStreak, or a new best would be recorded one
                // short.
                player.bestWinStreak = Math.Max(player.bestWinStreak, player.currentWinStreak);
                if (player.totalWins == 1)
                {
                    LogEvent("FIRST_WIN");
                }

                GiveBackUsernameChange(player.totalWins);
                mainEvent = "WON_GAME";
                break;
            case GameResultsSetup.GameResultType.Lost:
                player.currentWinStreak = 0;
                player.totalLosses++;
                ChampStats.AddLoss(player.currentChampion);
                stake = player.trophiesIfLoss;
                if (player.totalLosses == 1)
                {
                    LogEvent("FIRST_LOSS");
                }

                mainEvent = "LOST_GAME";
                break;
            default:
                // A forfeit books like a tie.
                player.currentWinStreak = 0;
                player.totalTies++;
                ChampStats.AddTie(player.currentChampion);
                // A tie earns one trophy.
                stake = 1;
                if (player.totalTies == 1)
                {
                    LogEvent("FIRST_TIE");
                }

                mainEvent = "TIED_GAME";
                break;
        }

        LogEvent(mainEvent);
        // totalWins already includes this match, so the rule applies from the very game that
        // brings the fifth win. A win worth 6 with two own goals then gives 4, before the bonus
        // below.
        if (playerStats is not null && player.totalWins >= OWN_GOAL_TROPHY_LOSS_MIN_WINS)
        {
            stake += playerStats.NumOwnGoals * OWN_GOAL_TROPHY_LOSS;
        }

        stake += DifficultOpponentBonus.BonusFor(results.Result);
        player.AddTrophies(player.currentChampion, stake, true);
        // The road button adds up the changes of several games, while the character details show
        // the latest one only.
        TrophyRoadButton.trophiesWon += stake;
        CharacterDetails.trophiesWon = stake;
        // The result was counted above, so a total of 1 means this was the first ordinary game.
        if (GetTotalGames() == 1)
        {
            LogEvent("FIRST_GAME");
        }

        LogEvent("FINISHED_GAME");
        TrophyMatchHandler.SetQuitWhenLosingGame(false);
        if (playerStats is not null)
        {
            player.totalPoints += playerStats.NumPoints;
            player.totalOwnGoals += playerStats.NumOwnGoals;
            player.totalCompletedPasses += playerStats.NumCompletedPasses;
            player.totalInterceptions += playerStats.NumInterceptions;
            player.totalAssists += playerStats.NumAssists;
            player.totalTackles += playerStats.NumTackles;
            player.totalTimesTackled += playerStats.NumTimesTackled;
            player.totalSecondsDefending += WholeSeconds(playerStats.SecondsDefendingRaw);
        }

        player.SaveToPlayerPrefs(true, false, false);
        ChampStats.SaveToPlayerPrefs();
    }

    /// <summary>
    /// Books a tournament game in the record's counters only: its tournament points are the tournament service's to
    /// add, on the backend's server-only statistic, once the match's result is in.
    /// </summary>
    public void RecordTournamentGame(GameResultsSetup results)
    {
        var player = Player;
        if (results.Result == GameResultsSetup.GameResultType.Won)
        {
            player.totalWins_Tournament++;
            player.totalWins_TourSeason++;
            GiveBackUsernameChange(player.totalWins_Tournament);
        }
        else
        {
            // Any result other than a win or a loss, a forfeit included, counts as a tie.
            if (results.Result == GameResultsSetup.GameResultType.Lost)
            {
                player.totalLosses_Tournament++;
                player.totalLosses_TourSeason++;
            }
            else
            {
                player.totalTies_Tournament++;
                player.totalTies_TourSeason++;
            }
        }

        LogEvent("TOURNAMENT_GAME_FINISHED");
        TrophyMatchHandler.SetQuitWhenLosingGame(false);
        player.SaveToPlayerPrefs(true, false, false);
    }

    public void RecordCustomGame(GameResultsSetup results)
    {
        LogEvent("CUSTOMGAME_FINISHED");
        Player.totalCustomGames++;
        TrophyMatchHandler.SetQuitWhenLosingGame(false);
        Player.SaveToPlayerPrefs(true, false, false);
    }

    /// <summary>
    /// Null results mean the practice was left early. It still counts as a practice and still
    /// completes the tutorial; only the logged outcome differs. A forfeit is logged as a tie.
    /// </summary>
    public void RecordPractice(GameResultsSetup? results)
    {
        var player = Player;
        player.totalPractices++;
        player.completedTutorial = true;
        string outcome = results is null ? "PRACTICE_QUIT" : results.Result switch
        {
            GameResultsSetup.GameResultType.Won => "PRACTICE_WON",
            GameResultsSetup.GameResultType.Lost => "PRACTICE_LOST",
            _ => "PRACTICE_TIED",
        };
        LogEvent(outcome);
        LogEvent("PRACTICE_FINISHED");
        TrophyMatchHandler.SetQuitWhenLosingGame(false);
        player.SaveToPlayerPrefs(true, false, false);
    }

    /// <summary>
    /// Books a loss for a match that has no results to read: the record's loss stake is applied as
    /// it stands, without own goals, bonus or play totals. The quit flag is cleared as part of the
    /// booking, as in the other methods here.
    /// </summary>
    public void RecordQuitWhenLosingGame()
    {
        var player = Player;
        player.currentWinStreak = 0;
        player.totalLosses++;
        player.AddTrophies(player.currentChampion, player.trophiesIfLoss, true);
        TrophyMatchHandler.SetQuitWhenLosingGame(false);
        ChampStats.AddLoss(player.currentChampion);
        ChampStats.SaveToPlayerPrefs();
        player.SaveToPlayerPrefs(true, false, false);
        AnalyticsManager.Instance.LogEvent("QUIT_WHEN_LOSING");
    }

    /// <summary>
    /// Marks the tutorial as done without raising the practice count.
    /// </summary>
    public void RecordFinishedTutorial(GameResultsSetup results)
    {
        Player.completedTutorial = true;
        LogEvent("TUTORIAL_COMPLETED");
        Player.SaveToPlayerPrefs(true, false, false);
    }

    /// <summary>The analytics word of a result, the one form every event's "result:" parameter uses.</summary>
    public static string AnalyticsResult(GameResultsSetup.GameResultType result) => result switch
    {
        GameResultsSetup.GameResultType.Won => "WON",
        GameResultsSetup.GameResultType.Lost => "LOST",
        GameResultsSetup.GameResultType.Tied => "TIED",
        GameResultsSetup.GameResultType.Forfeit => "FORFEIT",
        _ => "NONE",
    };

    /// <summary>
    /// The totals come from the caller, but the mode, result, seconds and player count are read
    /// from the shared setups, so those must still describe the match being booked when an event is
    /// logged.
    /// </summary>
    public List<string> GetValsForAnalytics(int totalWins, int totalLosses, int totalTies)
    {
        // The outcome events have always counted a forfeit with the wins.
        var outcome = GameResultsSetup.Instance.Result;
        string result = AnalyticsResult(outcome is GameResultsSetup.GameResultType.Tied or GameResultsSetup.GameResultType.Lost ? outcome : GameResultsSetup.GameResultType.Won);
        return
        [
            "currentGameMode:" + GamePlaySetup.Instance.CurrentGameMode,
            "result:" + result,
            "totalWins:" + Invariant(totalWins),
            "totalLosses:" + Invariant(totalLosses),
            "totalTies:" + Invariant(totalTies),
            "fps:" + Fps.GetFpsAverageForAnalytics().ToString(CultureInfo.InvariantCulture),
            "seconds:" + Invariant(RoundSeconds(GameResultsSetup.Instance.Seconds)),
            "totalPlayers:" + Invariant(GamePlaySetup.Instance.TotalPlayers),
            "vote:" + Invariant(MapSelectingBox.GetVotedPref()),
        ];
    }

    /// <summary>
    /// Rounds down to the start of the band, so that events fall into few groups: 75 gives 70 and
    /// 119 gives 100. Below 5 the answer is 1, and from 300 up it stays 300.
    /// </summary>
    public int RoundSeconds(int seconds) => seconds switch
    {
        < 5 => 1,
        < 10 => 5,
        < 20 => 10,
        < 30 => 20,
        < 40 => 30,
        < 50 => 40,
        < 60 => 50,
        < 70 => 60,
        < 80 => 70,
        < 100 => 80,
        < 120 => 100,
        < 180 => 120,
        < 300 => 180,
        _ => 300,
    };

    /// <summary>
    /// Rounds down to the band's start, 120 giving 100, except that anything below 75 answers 50,
    /// even a ping of 10.
    /// </summary>
    public int RoundPing(int ping) => ping switch
    {
        < 75 => 50,
        < 100 => 75,
        < 150 => 100,
        < 200 => 150,
        < 300 => 200,
        < 400 => 300,
        _ => 400,
    };

    /// <summary>Whole seconds of a fixed-point duration (16 fraction bits), halves to even.</summary>
    public static int WholeSeconds(long raw)
    {
        // The shift rounds towards negative infinity and the mask gives the matching fraction from
        // 0 up, so negative values work too. Raw 0x28000 is 2.5 and stays 2, as 2 is even; 0x38000
        // is 3.5 and becomes 4.
        long whole = raw >> 16;
        long fraction = raw & 0xFFFF;
        if (fraction > 0x8000 || (fraction == 0x8000 && (whole & 1) != 0))
        {
            whole++;
        }

        return (int)whole;
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool StakeRow(out (int Below, int Win, int Loss) row)
    {
        var player = Player;
        int champion = (int)player.currentChampion;
        // The cast turns a negative number into a very large one, so this one test refuses
        // everything outside 0 to 17.
        if ((uint)champion >= 18)
        {
            row = default;
            return false;
        }

        int trophies = player.GetTrophies(champion);
        foreach (var candidate in Stakes)
        {
            if (trophies < candidate.Below)
            {
                row = candidate;
                return true;
            }
        }

        // Reached only with exactly int.MaxValue trophies, which is not below the last row's
        // limit.
        row = Stakes[^1];
        return true;
    }

    /// <summary>
    /// Takes one off the used name changes at each 20th win (20, 40, 60), never going below 0.
    /// Callers raise the count first and call once per win; with a count of 0 the remainder test
    /// would pass as well.
    /// </summary>
    private static void GiveBackUsernameChange(int wins)
    {
        if (wins % 20 == 0 && Player.usernameNumChanges > 0)
        {
            Player.usernameNumChanges--;
        }
    }

    /// <summary>
    /// Reads the totals at the time of the call, so a counter must be raised before the event that
    /// should show it.
    /// </summary>
    private void LogEvent(string name)
    {
        var player = Player;
        AnalyticsManager.Instance.LogEvent(name, GetValsForAnalytics(player.totalWins, player.totalLosses, player.totalTies));
    }
}
