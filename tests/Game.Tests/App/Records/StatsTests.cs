/*
 * Feeds finished matches to Stats and checks what they leave behind: trophies, career counters,
 * streaks, analytics events and stored text. Ranked cases go through RecordRanked, which publishes
 * a result and passes it on with a setup and optional player statistics; tournament, custom and
 * practice cases call Stats directly. Much of the outcome sits in static state, such as
 * PlayerJSON.Instance, ChampStats and the two trophiesWon fields, so inputs are set before the
 * recording call and read back after it. The remaining tests pin the stake table, the analytics
 * buckets and the loading of the champion list.
 */
using Quillon.Engine.Json;
using Quillon.Game.App.Records;
using Quillon.Game.Match;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Result = Quillon.Game.App.Records.GameResultsSetup.GameResultType;

namespace Quillon.Game.Tests.App.Records;

public sealed class StatsTests
{
    private readonly AppTestHost _host = new();

    private static PlayerJSON Player => PlayerJSON.Instance;

    /// <summary>
    /// Cases sit on both sides of each step. The loss grows at 30, 50, 300, 500, 600 and 1000
    /// trophies, while the win shrinks only at 1500 and 5000; at 1499 the stakes are 6 and -6, at
    /// 1500 they are 5 and -6.
    /// </summary>
    [Theory]
    [InlineData(-50, 6, 0)]
    [InlineData(29, 6, 0)]
    [InlineData(30, 6, -1)]
    [InlineData(49, 6, -1)]
    [InlineData(50, 6, -2)]
    [InlineData(299, 6, -2)]
    [InlineData(300, 6, -3)]
    [InlineData(499, 6, -3)]
    [InlineData(500, 6, -4)]
    [InlineData(599, 6, -4)]
    [InlineData(600, 6, -5)]
    [InlineData(999, 6, -5)]
    [InlineData(1000, 6, -6)]
    [InlineData(1499, 6, -6)]
    [InlineData(1500, 5, -6)]
    [InlineData(4999, 5, -6)]
    [InlineData(5000, 4, -6)]
    [InlineData(90000, 4, -6)]
    public void Stakes_follow_the_current_champions_trophies(int trophies, int win, int loss)
    {
        Player.currentChampion = ChampionInfo.Character.Boxer;
        Player.champ10_trophies = trophies;
        // A decoy: if the stakes came from another champion or from the sum of trophies, 100000
        // would give 4 and -6 in every case.
        Player.champ00_trophies = 100000;
        Assert.Equal(win, Stats.Instance.GetTrophiesIfWin());
        Assert.Equal(loss, Stats.Instance.GetTrophiesIfLoss());
    }

    /// <summary>
    /// The values lie just outside the champion table at either end; the fallback equals the stakes
    /// of a champion with fewer than 30 trophies.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(18)]
    public void A_current_champion_outside_the_table_stakes_6_and_0(int champion)
    {
        Player.currentChampion = (ChampionInfo.Character)champion;
        Assert.Equal(6, Stats.Instance.GetTrophiesIfWin());
        Assert.Equal(0, Stats.Instance.GetTrophiesIfLoss());
    }

    /// <summary>
    /// The match being booked counts towards the five. With 4 earlier wins this is the fifth, so 2
    /// own goals turn 6 into 4; with 3 earlier wins the full 6 stays. There is no floor at zero: 6
    /// minus 8 own goals gives -2, and the champion's total goes negative with it.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4)]
    [InlineData(3, 2, 6)]
    [InlineData(10, 8, -2)]
    public void Own_goals_cost_trophies_from_the_fifth_win_on(int previousWins, int ownGoals, int expectedStake)
    {
        Player.totalWins = previousWins;
        var setup = RankedSetup();
        RecordRanked(Result.Won, new PlayerStats { IsLocal = true, NumOwnGoals = ownGoals }, setup);
        Assert.Equal(expectedStake, Player.GetTrophies(0));
        Assert.Equal(expectedStake, TrophyRoadButton.trophiesWon);
        Assert.Equal(expectedStake, CharacterDetails.trophiesWon);
    }

    [Theory]
    [InlineData(Result.Won, 6, 46)]
    [InlineData(Result.Lost, -2, 38)]
    [InlineData(Result.Forfeit, 1, 41)]
    public void The_road_keeps_its_running_total_while_the_champion_details_show_this_matchs_change(Result result, int change, int roadTotal)
    {
        // Both counters start at 40 to tell adding from overwriting: after a win the road shows 40
        // + 6 = 46, while the details show just 6.
        TrophyRoadButton.trophiesWon = 40;
        CharacterDetails.trophiesWon = 40;
        Player.champ00_trophies = 100;
        Player.trophiesIfLoss = -2;
        RecordRanked(result, null, RankedSetup());
        Assert.Equal(roadTotal, TrophyRoadButton.trophiesWon);
        Assert.Equal(change, CharacterDetails.trophiesWon);
        Assert.Equal(100 + change, Player.champ00_trophies);
    }

    [Theory]
    [InlineData(Result.Won, 6 + 10)]
    [InlineData(Result.Tied, 1 + 10)]
    [InlineData(Result.Forfeit, 1 + 10)]
    [InlineData(Result.Lost, -3)]
    public void The_difficult_opponent_bonus_is_booked_for_a_win_or_a_tie_never_for_a_defeat(Result result, int change)
    {
        Player.champ00_trophies = 100;
        var setup = RankedSetup();
        setup.TrophiesIfWin = 6;
        // The stake table would give -2 at 100 trophies, so a result of -3 shows that the loss is
        // taken from the player's stored trophiesIfLoss.
        Player.trophiesIfLoss = -3;
        DifficultOpponentBonus.BonusAmount = 10;
        RecordRanked(result, null, setup);
        Assert.Equal((100 + change, change), (Player.champ00_trophies, CharacterDetails.trophiesWon));
    }

    [Fact]
    public void The_best_win_streak_stays_at_its_maximum_when_a_streak_ends_and_a_shorter_one_follows()
    {
        var setup = RankedSetup();
        // The current streak runs 1, 2, 3, 0, 1, 2, 0, 1. The forfeit must end a streak although
        // it is booked as a tie; otherwise the last win would make it 3 instead of 1.
        foreach (Result result in new[] { Result.Won, Result.Won, Result.Won, Result.Lost, Result.Won, Result.Won, Result.Forfeit, Result.Won })
        {
            RecordRanked(result, null, setup);
        }

        Assert.Equal((3, 1), (Player.bestWinStreak, Player.currentWinStreak));
    }

    [Fact]
    public void A_loss_at_10_trophies_costs_nothing_but_counts_and_resets_the_streak()
    {
        Player.champ00_trophies = 10;
        Player.currentWinStreak = 3;
        var setup = RankedSetup();
        RecordRanked(Result.Lost, null, setup);
        Assert.Equal(10, Player.champ00_trophies);
        Assert.Equal(1, Player.totalLosses);
        Assert.Equal(0, Player.currentWinStreak);
        // The order matters to this check: the outcome's events come first, then those for the
        // game as such, and each FIRST_ event precedes its general one.
        Assert.Equal(new[] { "FIRST_LOSS", "LOST_GAME", "FIRST_GAME", "FINISHED_GAME" }, _host.EventNames);
    }

    [Fact]
    public void A_forfeit_books_a_tie_worth_one_trophy_whose_analytics_result_reads_won()
    {
        var setup = RankedSetup();
        RecordRanked(Result.Forfeit, null, setup);
        Assert.Equal(1, Player.totalTies);
        Assert.Equal(1, Player.champ00_trophies);
        Assert.All(_host.Events, e => Assert.Equal("WON", e["result"]));
        Assert.Equal(new[] { "FIRST_TIE", "TIED_GAME", "FIRST_GAME", "FINISHED_GAME" }, _host.EventNames);
    }

    /// <summary>
    /// The win being booked is included, so 19 earlier wins reach 20 and 39 reach 40, while 18 only
    /// reach 19. A count of 0 used changes stays 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(19, 2, 1)]
    [InlineData(19, 0, 0)]
    [InlineData(18, 2, 2)]
    [InlineData(39, 1, 0)]
    public void Every_20th_win_gives_back_a_used_name_change(int previousWins, int changesUsed, int expected)
    {
        Player.totalWins = previousWins;
        Player.usernameNumChanges = changesUsed;
        RecordRanked(Result.Won, null, RankedSetup());
        Assert.Equal(expected, Player.usernameNumChanges);
    }

    [Fact]
    public void A_ranked_win_books_streaks_career_totals_champion_counts_and_saves()
    {
        Player.currentChampion = ChampionInfo.Character.Hoopster;
        Player.bestWinStreak = 1;
        var setup = RankedSetup();
        // The counters all get different values, so two totals swapped in the booking code would
        // show up.
        var stats = new PlayerStats
        {
            IsLocal = true,
            NumPoints = 7,
            NumOwnGoals = 1,
            NumCompletedPasses = 4,
            NumInterceptions = 2,
            NumAssists = 3,
            NumTackles = 5,
            NumTimesTackled = 6,
            SecondsDefendingRaw = 10 * 65536,
        };
        // Raised beforehand to prove that a match played to its end clears the flag; if it stayed
        // set, the finished game could also be booked as a quit.
        TrophyMatchHandler.SetQuitWhenLosingGame(true);

        RecordRanked(Result.Won, stats, setup);

        Assert.Equal((1, 1, 1), (Player.totalWins, Player.currentWinStreak, Player.bestWinStreak));
        Assert.Equal((7, 1, 4, 2, 3, 5, 6, 10), (Player.totalPoints, Player.totalOwnGoals, Player.totalCompletedPasses,
            Player.totalInterceptions, Player.totalAssists, Player.totalTackles, Player.totalTimesTackled, Player.totalSecondsDefending));
        // The own goal costs nothing here because this is only the first win, so the full 6
        // trophies arrive.
        Assert.Equal(6, Player.champ03_trophies);
        Assert.False(TrophyMatchHandler.QuitWhenLosingGame());
        Assert.Equal(new[] { "FIRST_WIN", "WON_GAME", "FIRST_GAME", "FINISHED_GAME" }, _host.EventNames);
        // Comparing against the record as it stands now proves that the save came after the last
        // change to it.
        Assert.Equal(Player.ToJson(), _host.Storage.GetString("PLAYER_JSON"));
        Assert.Equal("[{\"character\":3,\"wins\":1,\"ties\":0,\"losses\":0}]", _host.Storage.GetString("ChampStats"));
    }

    /// <summary>
    /// Raw time is in 65536ths of a second. Exact halves go to the even neighbour, so 12.5 gives 12
    /// but 13.5 gives 14; other fractions go to the nearest second, as 12.75 gives 13.
    /// </summary>
    [Theory]
    [InlineData(12.5, 12)]
    [InlineData(13.5, 14)]
    [InlineData(0.5, 0)]
    [InlineData(1.5, 2)]
    [InlineData(12.75, 13)]
    [InlineData(12.25, 12)]
    public void Seconds_defending_round_to_whole_seconds_halves_to_even(double seconds, int expected)
    {
        // The fractions used are quarters and halves, which are whole numbers of 65536ths, so the
        // cast to long drops nothing and the halves stay exact.
        var stats = new PlayerStats { IsLocal = true, SecondsDefendingRaw = (long)(seconds * 65536) };
        RecordRanked(Result.Lost, stats, RankedSetup());
        Assert.Equal(expected, Player.totalSecondsDefending);
    }

    [Theory]
    [InlineData(Result.Won, 1, 0, 0)]
    [InlineData(Result.Lost, 0, 1, 0)]
    [InlineData(Result.Tied, 0, 0, 1)]
    [InlineData(Result.Forfeit, 0, 0, 1)]
    public void Tournament_games_count_in_the_record_only_and_leave_their_points_to_the_tournament_service(
        Result result, int wins, int losses, int ties)
    {
        var backend = _host.AddLoggedInBackend();
        Player.champ00_trophies = 77;
        // Nonzero values are stored so that the empty backend.Stats below means the recorder sent
        // nothing, not that there was nothing to send.
        _host.Storage.SetInt("TP_FOR_WIN", 5);
        _host.Storage.SetInt("TP_FOR_LOSS", 2);
        var setup = RankedSetup();
        setup.SetToTournamentGame(4, GamePlaySetup.Map.BasketballGym);

        Stats.Instance.RecordStatsFromGamePlay(setup, Results(result), null);

        Assert.Empty(backend.Stats);
        Assert.Equal((wins, losses, ties), (Player.totalWins_Tournament, Player.totalLosses_Tournament, Player.totalTies_Tournament));
        Assert.Equal((wins, losses, ties), (Player.totalWins_TourSeason, Player.totalLosses_TourSeason, Player.totalTies_TourSeason));
        Assert.Equal(77, Player.champ00_trophies);
        Assert.Equal(string.Empty, _host.Storage.GetString("ChampStats"));
        Assert.Equal(new[] { "TOURNAMENT_GAME_FINISHED" }, _host.EventNames);
    }

    /// <summary>
    /// A null result stands for leaving early. It still counts as a practice, marks the tutorial as
    /// completed and saves the player, just like a game with an outcome; a forfeit is logged as a
    /// tie.
    /// </summary>
    [Theory]
    [InlineData(null, "PRACTICE_QUIT")]
    [InlineData(Result.Won, "PRACTICE_WON")]
    [InlineData(Result.Lost, "PRACTICE_LOST")]
    [InlineData(Result.Tied, "PRACTICE_TIED")]
    [InlineData(Result.Forfeit, "PRACTICE_TIED")]
    public void Practice_counts_the_game_and_logs_its_outcome(Result? result, string outcome)
    {
        Stats.Instance.RecordPractice(result is null ? null : Results(result.Value));
        Assert.Equal(1, Player.totalPractices);
        Assert.True(Player.completedTutorial);
        Assert.Equal(new[] { outcome, "PRACTICE_FINISHED" }, _host.EventNames);
        Assert.Equal(Player.ToJson(), _host.Storage.GetString("PLAYER_JSON"));
    }

    [Fact]
    public void Custom_games_and_the_tutorial_are_counted_with_their_events()
    {
        var setup = RankedSetup();
        setup.SetToCustomGame();
        // The result is a win on purpose: totalWins must still be 0 afterwards, since neither a
        // custom game nor the tutorial feeds the career record.
        Stats.Instance.RecordStatsFromGamePlay(setup, Results(Result.Won), null);
        Stats.Instance.RecordFinishedTutorial(Results(Result.Won));
        Assert.Equal(1, Player.totalCustomGames);
        Assert.True(Player.completedTutorial);
        Assert.Equal(0, Player.totalWins);
        Assert.Equal(new[] { "CUSTOMGAME_FINISHED", "TUTORIAL_COMPLETED" }, _host.EventNames);
    }

    [Fact]
    public void The_nine_analytics_parameters_come_in_order()
    {
        _host.Storage.SetInt("VOTED_NUM", 3);
        GameResultsSetup.Instance = new GameResultsSetup(Result.Tied, 95, null, null, "m1");
        Quillon.Game.App.UI.Fps.lastFpsTotAverage = 57;
        // Built for its side effect alone: GetValsForAnalytics receives no setup, yet must report
        // this one's mode and its 4 players.
        _ = RankedSetup();
        var values = Stats.Instance.GetValsForAnalytics(4, 5, 6);
        // The three totals come from the arguments, not from the player record. The measured
        // values are coarsened: 57 fps reads 55, 95 seconds fall into the bucket starting at 80,
        // and the stored vote 3 is reported as 2.
        Assert.Equal(new[]
        {
            "currentGameMode:Basketball", "result:TIED", "totalWins:4", "totalLosses:5", "totalTies:6",
            "fps:55", "seconds:80", "totalPlayers:4", "vote:2",
        }, values);
    }

    /// <summary>
    /// A time takes the lower edge of its bucket, so 119 gives 100, and everything from 300 up to
    /// the highest case stays at its edge. The exception is the first bucket, where 0 to 4 seconds
    /// read 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    [InlineData(10, 10)]
    [InlineData(19, 10)]
    [InlineData(20, 20)]
    [InlineData(59, 50)]
    [InlineData(79, 70)]
    [InlineData(80, 80)]
    [InlineData(99, 80)]
    [InlineData(100, 100)]
    [InlineData(119, 100)]
    [InlineData(120, 120)]
    [InlineData(179, 120)]
    [InlineData(180, 180)]
    [InlineData(299, 180)]
    [InlineData(300, 300)]
    public void Seconds_fall_into_their_buckets(int seconds, int bucket) => Assert.Equal(bucket, Stats.Instance.RoundSeconds(seconds));

    /// <summary>
    /// Pings round down to a bucket edge, as 149 gives 100, but never below 50: the lowest bucket
    /// also takes in 0 to 49.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(74, 50)]
    [InlineData(75, 75)]
    [InlineData(99, 75)]
    [InlineData(100, 100)]
    [InlineData(149, 100)]
    [InlineData(150, 150)]
    [InlineData(199, 150)]
    [InlineData(200, 200)]
    [InlineData(299, 200)]
    [InlineData(300, 300)]
    [InlineData(399, 300)]
    [InlineData(400, 400)]
    public void Pings_fall_into_their_buckets(int ping, int bucket) => Assert.Equal(bucket, Stats.Instance.RoundPing(ping));

    /// <summary>
    /// Milestones are unevenly spaced: 49 wins still report 10 and 999 wins still report 200,
    /// because the next steps are 50 and 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    [InlineData(49, 10)]
    [InlineData(50, 50)]
    [InlineData(999, 200)]
    [InlineData(1000, 1000)]
    public void The_wins_milestone_is_the_highest_reached(int wins, int milestone)
    {
        Player.totalWins = wins;
        Assert.Equal(milestone, Stats.Instance.GetTotalWinsMilestone());
    }

    [Fact]
    public void A_quit_while_losing_booked_before_the_menu_initialises_keeps_the_stored_entries()
    {
        _host.Storage.SetString("ChampStats", "[{\"character\":5,\"wins\":3,\"ties\":1,\"losses\":2},{\"character\":0,\"wins\":1,\"ties\":0,\"losses\":0}]");
        Player.currentChampion = ChampionInfo.Character.Athlete;
        Player.champ05_trophies = 100;
        Player.trophiesIfLoss = -2;
        TrophyMatchHandler.SetQuitWhenLosingGame(true);

        // Runs before Initialize on purpose. The booking has to load the stored list by itself;
        // starting from an empty one would save a single entry and lose the others. The Initialize
        // that follows must neither drop nor repeat the new loss, so Athlete goes from 2 losses to
        // exactly 3.
        Stats.Instance.RecordQuitWhenLosingGame();
        ChampStats.Initialize();

        Assert.Equal("[{\"character\":5,\"wins\":3,\"ties\":1,\"losses\":3},{\"character\":0,\"wins\":1,\"ties\":0,\"losses\":0}]", _host.Storage.GetString("ChampStats"));
        Assert.Equal(2, ChampStats.championStats.Count);
        Assert.Equal(98, Player.champ05_trophies);
        Assert.Equal(1, Player.totalLosses);
        Assert.False(TrophyMatchHandler.QuitWhenLosingGame());
        var quit = Assert.Single(_host.Events);
        Assert.Equal("QUIT_WHEN_LOSING", quit.Name);
        Assert.Empty(quit.Parameters);
    }

    /// <summary>
    /// One text is cut off, the other is valid JSON with a null entry. In the second case the
    /// intact first entry is not rescued: the list is dropped as a whole, and the backup is what
    /// preserves it.
    /// </summary>
    [Theory]
    [InlineData("{\"oops\":")]
    [InlineData("[{\"character\":5,\"wins\":3,\"ties\":1,\"losses\":2},null]")]
    public void An_unreadable_champion_list_gives_an_empty_list_and_is_kept_aside(string stored)
    {
        _host.Storage.SetString("ChampStats", stored);
        // Adding a win triggers the load, so the backup is made without a call to Initialize.
        ChampStats.AddWin(ChampionInfo.Character.Kicker);
        Assert.Equal(stored, _host.Storage.GetString("ChampStats_UNREADABLE_1"));
        var entry = Assert.Single(ChampStats.championStats);
        Assert.Equal((ChampionInfo.Character.Kicker, 1, 0, 0), (entry.character, entry.wins, entry.ties, entry.losses));
    }

    /// <summary>
    /// An email login is enough by itself, even with 0 wins. A custom login needs more than 1000
    /// wins: 1001 is mirrored, 1000 is not.
    /// </summary>
    [Theory]
    [InlineData(PlayerJSON.LoginMethod.Email, 0, true)]
    [InlineData(PlayerJSON.LoginMethod.Custom, 1001, true)]
    [InlineData(PlayerJSON.LoginMethod.Custom, 1000, false)]
    public void The_champion_list_is_mirrored_for_email_logins_and_veterans(PlayerJSON.LoginMethod method, int wins, bool mirrored)
    {
        var backend = _host.AddLoggedInBackend();
        Player.loginMethod = method;
        Player.totalWins = wins;
        ChampStats.AddTie(ChampionInfo.Character.Rugby);
        ChampStats.SaveToPlayerPrefs();
        Assert.Equal(mirrored, backend.UserData.Any(d => d.Key == "ChampStats" && d.Permission == Quillon.Game.Backend.PlayFabManager.UserDataPermission.Public));
    }

    /// <summary>
    /// Basketball with bots and 4 players. Stats books such a setup as ranked until
    /// SetToTournamentGame or SetToCustomGame changes it.
    /// </summary>
    private static GamePlaySetup RankedSetup() => new(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);

    /// <summary>
    /// Also replaces GameResultsSetup.Instance, so code that reads the shared result, such as the
    /// analytics values, sees the same match as the recorder.
    /// </summary>
    private static GameResultsSetup Results(Result result) => GameResultsSetup.Instance = new GameResultsSetup(result, 70, null, null, "match");

    /// <summary>
    /// Pass null for stats to book a match without individual player figures; the trophies and the
    /// record are still updated.
    /// </summary>
    private void RecordRanked(Result result, PlayerStats? stats, GamePlaySetup setup)
    {
        Stats.Instance.RecordStatsFromGamePlay(setup, Results(result), stats);
    }
}
