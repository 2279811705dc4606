/*
 * Checks the objects that carry a match from one screen to the next: the setup, the results and
 * the replay request. The current one is read through a static Instance, and constructing a setup
 * or a replay request puts it there. Building a setup also has effects outside itself: it writes
 * the loss stake into the player record and saves it, unless a replay request stands. Order
 * therefore matters, and each test makes its host first, then the record's values and any replay
 * request, and the setup last.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Match;
using Quillon.Game.Tests.Support;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Quillon.Game.Tests.App.Records;

public sealed class HandOverTests
{
    [Fact]
    public void A_setup_built_during_a_replay_request_stakes_nothing_and_saves_nothing()
    {
        // The request has to exist before the setup is built, because the constructor is what
        // looks at it.
        var host = new AppTestHost();
        PlayerJSON.Instance.champ00_trophies = 700;
        _ = new GameWatchReplaySetup(true, "replays/trophy/1");
        // A value other than zero, so that the check for 0 below proves the constructor cleared
        // it.
        Zozaz.Player.opponent2Trophies = 900;

        var setup = new GamePlaySetup(GameMode.Basketball, Map.BasketballGym, BotMode.BotsOn, 4, false, false);

        Assert.Same(setup, GamePlaySetup.Instance);
        // At 700 trophies a default setup without a replay request puts -5 in the record, as the
        // custom game test shows, so these zeros come from the request and not from a low trophy
        // count.
        Assert.Equal((0, 0, 0), (setup.TrophiesIfWin, setup.TrophiesIfTie, PlayerJSON.Instance.trophiesIfLoss));
        Assert.False(host.Storage.HasKey("PLAYER_JSON"));
        Assert.Equal(0, Zozaz.Player.opponent2Trophies);
        Assert.Contains("Instantiate GamePlaySetup(Basketball,4,False)", host.Log.Messages);
    }

    [Fact]
    public void A_normal_setup_writes_the_loss_stake_and_queues_a_save()
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        PlayerJSON.Instance.champ00_trophies = 700;
        // A record with no wins and no practices is not worth uploading, so without this the save
        // would stay local and nothing would be pending.
        PlayerJSON.Instance.totalWins = 3;

        var setup = new GamePlaySetup(GameMode.Basketball, Map.BasketballGym, BotMode.BotsOn, 4, true, true);

        Assert.Equal((6, 1, -5), (setup.TrophiesIfWin, setup.TrophiesIfTie, PlayerJSON.Instance.trophiesIfLoss));
        // The local copy is written at once, while the upload only waits in PendingPlayerJson;
        // UserData, which lists what was sent, stays empty.
        Assert.Equal(PlayerJSON.Instance.ToJson(), host.Storage.GetString("PLAYER_JSON"));
        Assert.Equal(PlayerJSON.Instance.ToJson(), backend.PendingPlayerJson);
        Assert.Empty(backend.UserData);
        // Both the tutorial and the practice flag are set, and the tutorial decides the type.
        Assert.Equal("tutorial", setup.GetGameType());
    }

    [Theory]
    [InlineData(true, GameMode.Basketball, Map.BasketballGym, 4)]
    [InlineData(false, GameMode.Soccer, Map.Soccer, 6)]
    public void The_default_setup_follows_the_edition(bool basketball, GameMode mode, Map map, int players)
    {
        _ = new AppTestHost(basketball);
        // No setup has been constructed, so reading Instance makes the default one from the host's
        // edition.
        var setup = GamePlaySetup.Instance;
        Assert.Equal((mode, map, BotMode.BotsOn, players, false, false), (setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame));
        Assert.Equal(players, LoadApp.TOTAL_PLAYERS_DEFAULT);
        Assert.Equal(6, LoadApp.TOTAL_PLAYERS_CUSTOM_GAME);
        Assert.Equal(basketball ? "Quillon" : "Kelvora", LoadApp.TITLE_NAME);
        Assert.Equal(basketball ? "Quillon" : "Tamburo", LoadApp.TITLE_NAME_FOR_TRANSLATION);
        // The order counts too. Basketball offers its one gym, while soccer offers five maps with
        // that gym last.
        Assert.Equal(basketball ? new[] { Map.BasketballGym } : new[] { Map.Soccer, Map.Beach, Map.Pool, Map.Track, Map.BasketballGym }, GamePlaySetup.MatchmakingMaps);
    }

    [Fact]
    public void SetToCustomGame_gives_six_players_and_no_stakes_in_the_basketball_edition()
    {
        _ = new AppTestHost(basketball: true);
        PlayerJSON.Instance.champ00_trophies = 700;
        // Reading Instance builds the default setup and with it writes the stake, so the trophies
        // must be set before this line. SetToCustomGame then has to take the -5 back out of the
        // record, not only out of the setup.
        var setup = GamePlaySetup.Instance;
        Assert.Equal(-5, PlayerJSON.Instance.trophiesIfLoss);
        setup.SetToCustomGame();
        Assert.Equal((6, true, 0, 0, 0), (setup.TotalPlayers, setup.IsCustomGame, setup.TrophiesIfWin, setup.TrophiesIfTie, PlayerJSON.Instance.trophiesIfLoss));
        Assert.Equal(GameMode.Basketball, setup.CurrentGameMode);
    }

    [Fact]
    public void SetToTournamentGame_sets_the_tournament_match_and_keeps_the_mode()
    {
        _ = new AppTestHost(basketball: false);
        // Each value except the mode differs from what the tournament must end with, and the
        // custom game call adds one more flag to be undone. The mode alone has to survive.
        var setup = new GamePlaySetup(GameMode.Hockey, Map.Pool, BotMode.BotsOnly, 2, true, true);
        setup.SetToCustomGame();
        setup.SetToTournamentGame(4, Map.Track);
        Assert.Equal((GameMode.Hockey, Map.Track, BotMode.BotsOn, 4), (setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers));
        Assert.Equal((true, false, false, false), (setup.IsTournament, setup.IsCustomGame, setup.GoToTutorial, setup.PracticeGame));
        Assert.Equal("pvp", setup.GetGameType());
        Assert.Equal("Hockey", setup.GetGameModeTitle(setup.CurrentGameMode));
        Assert.Equal("Classic", setup.GetGameModeTitle(GameMode.Soccer));
    }

    /// <summary>
    /// An odd seat is dropped: 5 players give 2v2, the same as 4.
    /// </summary>
    [Theory]
    // One way of writing a team size, in every language.
    [InlineData("English", 4, "2v2")]
    [InlineData("English", 5, "2v2")]
    [InlineData("English", 6, "3v3")]
    [InlineData("Spanish", 4, "2v2")]
    [InlineData("French", 6, "3v3")]
    public void The_subtitle_writes_the_team_size_as_NvN_in_every_language(string language, int players, string expected)
    {
        var host = new AppTestHost();
        host.UseTranslations(language);
        Assert.Equal(expected, GetGameModeSubtitle(GameMode.Basketball, players));
    }

    [Fact]
    public void Results_before_any_match_are_a_loss_of_zero_seconds()
    {
        _ = new AppTestHost();
        var results = GameResultsSetup.Instance;
        // With no match played Instance still gives an object, so a screen can read it without a
        // null check. Its statistics are null, and GetLocalPlayerStats answers null for them
        // instead of throwing.
        Assert.Equal((GameResultsSetup.GameResultType.Lost, 0), (results.Result, results.Seconds));
        Assert.Null(results.PlayerStats);
        Assert.Null(results.GetLocalPlayerStats());
    }

    [Fact]
    public void The_local_players_statistics_are_the_first_marked_local()
    {
        _ = new AppTestHost();
        var mine = new PlayerStats { IsLocal = true, NumPoints = 3 };
        // An unmarked entry stands before the wanted one and a second marked one after it, so
        // taking the first of the list or the last marked one would both fail.
        var results = new GameResultsSetup(GameResultsSetup.GameResultType.Won, 120, [new PlayerStats(), mine, new PlayerStats { IsLocal = true }], new OrbStats(), "m");
        Assert.Same(mine, results.GetLocalPlayerStats());
    }

    [Fact]
    public void A_replay_request_stands_until_cleared()
    {
        _ = new AppTestHost();
        Assert.False(GameWatchReplaySetup.Instance.WatchReplay);
        var request = new GameWatchReplaySetup(true, "dir", "Cup", "s.png", "i.png", 2, 3, 4, 1, "Final");
        Assert.Same(request, GameWatchReplaySetup.Instance);
        Assert.Equal(("Cup", 2, 3, 4, 1, "Final"), (request.TournamentName, request.PhaseId, request.RoundId, request.PhaseRoundsCount, request.MatchIndex, request.BracketRoundName));
        // Clear leaves a readable request with WatchReplay off, not a null Instance.
        GameWatchReplaySetup.Clear();
        Assert.False(GameWatchReplaySetup.Instance.WatchReplay);
        Assert.Null(GameWatchReplaySetup.Instance.ReplayDir);
    }
}
