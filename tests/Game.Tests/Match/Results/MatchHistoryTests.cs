/*
 * Exercises MatchHistory against a test host's storage, clock and backend, from the first figure
 * view of a match to the stored history. A record starts once the live views of all seats have
 * arrived and a frame has run, is kept under "LastMatch" while the match lasts, is completed by
 * FinalizeMatch, and is moved by the fold-in to the end of the "MatchHistory" list. StartScene
 * creates the component, whose start already folds in what an earlier match left behind;
 * StartedMatch goes on until the record has begun. Setups, results and the rejoin flag are static,
 * so tests set them before the step that reads them.
 */
using System.Text.Json.Nodes;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Match;
using Quillon.Game.Match.Results;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Result = Quillon.Game.App.Records.GameResultsSetup.GameResultType;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>
/// Entries are told apart by teamScore throughout: Entry(n) scores n, so a list of scores shows
/// which records survived and in what order.
/// </summary>
public sealed class MatchHistoryTests : IDisposable
{
    private readonly AppTestHost _host = new();
    /// <summary>
    /// A folder of its own for each test instance, so that replays written by one test are not
    /// counted or pruned by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quillon-history-" + Guid.NewGuid().ToString("N"));

    public MatchHistoryTests()
    {
        _host.Engine.SetService(new DataFolder(_data));
        // The flag is static and would otherwise carry over from a test that left it set.
        MatchHistory.rejoin = false;
        // Constructing a setup is enough to make it the current one, so the result can be dropped.
        // Tests that need other flags call Ranked again and change the new setup.
        Ranked();
    }

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so this relies on the data folder having
    /// been created by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Being a record, it compares by value: a second Figure with the same fields equals the first
    /// although it is another object.
    /// </summary>
    private sealed record Figure(string PlayerName, string PlayFabId, ChampionInfo.Character ChampionCharacter, bool IsLocal, bool IsTeammate) : IMatchHistoryFigure;

    /// <summary>
    /// The sides alternate and the local player has IsTeammate false, so a correct split needs both
    /// flags: own side is Me and Mate, the other Opp A and Opp B.
    /// </summary>
    private static readonly Figure[] TwoVersusTwo =
    [
        new("Me", "id-me", ChampionInfo.Character.Hoopster, true, false),
        new("Opp A", "id-a", ChampionInfo.Character.Boxer, false, false),
        new("Mate", "id-mate", ChampionInfo.Character.Runner, false, true),
        new("Opp B", "id-b", ChampionInfo.Character.Yoga, false, false),
    ];

    private static GamePlaySetup Ranked() => new(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);

    /// <summary>
    /// The frame after adding the component lets it start, and with that the fold-in of a stored
    /// last match has run by the time this returns.
    /// </summary>
    private MatchHistory StartScene()
    {
        var history = new SceneObject("MatchHistory", _host.Engine).AddComponent<MatchHistory>();
        _host.Frame();
        return history;
    }

    private void StoreHistory(int entries) =>
        _host.Storage.SetString("MatchHistory", MatchHistory.ToJson(Enumerable.Range(0, entries).Select(Entry).ToList()));

    private static MatchHistory.Match Entry(int n) => new()
    {
        team = [new MatchHistory.Player { n = "me", id = "me", c = ChampionInfo.Character.Kicker }],
        opp = [new MatchHistory.Player { n = "them" + n, id = "them", c = ChampionInfo.Character.Runner }],
        teamScore = n,
        init = true,
        comp = true,
    };

    /// <summary>
    /// Reads and parses the storage again on every access, so it shows what was written, not what a
    /// component holds in memory.
    /// </summary>
    private List<MatchHistory.Match> Stored => MatchHistory.GetMatchesFromPlayerPrefs("MatchHistory");

    [Theory]
    [InlineData(0, 1)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(25, 20)]
    public void The_fold_in_appends_a_started_last_match_and_keeps_at_most_20(int stored, int after)
    {
        StoreHistory(stored);
        MatchHistory.SaveMatchToPlayerPrefs(Entry(99), "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        var matches = Stored;
        Assert.Equal(after, matches.Count);
        Assert.Equal(99, matches[^1].teamScore);
        if (stored >= 20)
        {
            // The oldest entries go first. From 25 stored plus 1 new, 6 are dropped and the list
            // begins with entry 6, which is 25 - 19; from 20 plus 1, only entry 0 goes.
            Assert.Equal(stored - 19, matches[0].teamScore);
        }

        // The slot is emptied once its record has moved, or the next fold-in would append the same
        // match again.
        Assert.Equal("", _host.Storage.GetString("LastMatch"));
    }

    [Fact]
    public void A_last_match_that_was_never_started_is_not_folded_in()
    {
        StoreHistory(3);
        var left = Entry(7);
        // The record is complete but for this flag, so init alone decides that it is left out.
        left.init = false;
        MatchHistory.SaveMatchToPlayerPrefs(left, "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        Assert.Equal(3, Stored.Count);
    }

    /// <summary>
    /// An e-mail login is copied at any number of wins, here 0. A custom login needs more than
    /// 1000, so 1000 itself is still too few.
    /// </summary>
    [Theory]
    [InlineData(PlayerJSON.LoginMethod.Custom, 1000, false)]
    [InlineData(PlayerJSON.LoginMethod.Custom, 1001, true)]
    [InlineData(PlayerJSON.LoginMethod.Facebook, 5, false)]
    [InlineData(PlayerJSON.LoginMethod.Email, 0, true)]
    public void The_folded_in_history_is_copied_to_the_backend_for_e_mail_logins_and_above_1000_wins(PlayerJSON.LoginMethod method, int wins, bool copied)
    {
        var backend = _host.AddLoggedInBackend();
        PlayerJSON.Instance.loginMethod = method;
        PlayerJSON.Instance.totalWins = wins;
        MatchHistory.SaveMatchToPlayerPrefs(Entry(1), "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        // Only the two history keys are of interest; other user data sent by the host's backend is
        // left out of the comparison.
        var sent = backend.UserData.Where(d => d.Key is "MatchHistory" or "LastMatch").ToList();
        if (copied)
        {
            // The order counts too: the extended history is sent before the emptied last match,
            // and both are private.
            Assert.Equal(new[] { ("MatchHistory", _host.Storage.GetString("MatchHistory"), PlayFabManager.UserDataPermission.Private), ("LastMatch", "", PlayFabManager.UserDataPermission.Private) }, sent);
        }
        else
        {
            Assert.Empty(sent);
        }
    }

    /// <summary>
    /// The win stake comes from the setup and the loss stake from the player, while a tie and a
    /// forfeit both book a flat 1. The bonus is added for all results but a defeat, and tournament
    /// points stay 0 outside a tournament.
    /// </summary>
    [Theory]
    [InlineData(Result.Won, false, 6, 0, 2)]
    [InlineData(Result.Lost, false, -3, 0, 0)]
    [InlineData(Result.Tied, false, 1, 0, 2)]
    [InlineData(Result.Forfeit, false, 1, 0, 2)]
    [InlineData(Result.Won, true, 6, 1, 2)]
    [InlineData(Result.Lost, true, -3, 1, 0)]
    [InlineData(Result.Tied, true, 1, 1, 2)]
    public void Finalising_books_the_stake_tournament_points_bonus_and_version(Result result, bool tournament, int troph, int tp, int bonus)
    {
        var setup = Ranked();
        setup.TrophiesIfWin = 6;
        PlayerJSON.Instance.trophiesIfLoss = -3;
        setup.IsTournament = tournament;
        DifficultOpponentBonus.BonusAmount = 2;
        // The setup's flags are in place before the record starts, because the record takes over
        // flags such as the tournament mark at its start.
        var history = StartedMatch();
        GameResultsSetup.Instance = new GameResultsSetup(result, 90, Stats2v2(), null, "m");

        history.FinalizeMatch();

        var last = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");
        Assert.Equal((troph, tp, bonus, LoadApp.MULTIPLAYER_VERSION, true, true, tournament), (last.troph, last.tp, last.trophBonus, last.ver, last.comp, last.init, last.tourney));
    }

    /// <summary>
    /// A tie is paid from the amount stored for a loss. In the last case only the loss amount is
    /// stored, so the win finds no value under its own key and gives 1 instead of 9.
    /// </summary>
    [Theory]
    [InlineData(Result.Won, "TP_FOR_WIN", 4, 4)]
    [InlineData(Result.Lost, "TP_FOR_LOSS", 3, 3)]
    [InlineData(Result.Tied, "TP_FOR_LOSS", 2, 2)]
    [InlineData(Result.Won, "TP_FOR_LOSS", 9, 1)]
    public void Tournament_points_come_from_the_stored_amounts(Result result, string key, int stored, int tp)
    {
        Ranked().IsTournament = true;
        _host.Storage.SetInt(key, stored);
        var history = StartedMatch();
        GameResultsSetup.Instance = new GameResultsSetup(result, 90, Stats2v2(), null, "m");

        history.FinalizeMatch();

        Assert.Equal(tp, history.currentMatch.tp);
    }

    /// <summary>
    /// A win allows only the own side and a defeat only the opponents. A tie allows both, so Opp A,
    /// ranked first overall, is chosen over Mate.
    /// </summary>
    [Theory]
    [InlineData(Result.Won, "Mate", true)]
    [InlineData(Result.Lost, "Opp A", false)]
    [InlineData(Result.Tied, "Opp A", false)]
    public void The_mvp_is_the_best_ranked_entry_of_the_side_allowed_by_the_result(Result result, string mvp, bool mvpTeam)
    {
        var history = StartedMatch();
        var stats = Stats2v2();
        GameResultsSetup.Instance = new GameResultsSetup(result, 90, stats, null, "m");

        history.FinalizeMatch();

        var last = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");
        // The score is the sum of NumPoints per side, 1 + 2 against 1 + 0, and is the same for all
        // three results, so it does not depend on the outcome.
        Assert.Equal((3, 1, mvp, mvpTeam), (last.teamScore, last.oppScore, last.mvp, last.mvpTeam));
        // Finalising sorts the caller's own list in place: Opp A leads with one point and four
        // tackles, ahead of Mate with two points.
        Assert.Equal(["Opp A", "Mate", "Me", "Opp B"], stats.Select(s => s.PlayerName));
    }

    [Fact]
    public void A_match_with_empty_statistics_is_still_finalised_without_an_mvp()
    {
        var history = StartedMatch();
        GameResultsSetup.Instance = new GameResultsSetup(Result.Won, 90, [], null, "m");

        history.FinalizeMatch();

        var stored = JsonNode.Parse(_host.Storage.GetString("LastMatch"))!.AsObject();
        Assert.True((bool)stored["comp"]!);
        Assert.Null(stored["mvp"]);
        Assert.False((bool)stored["mvpTeam"]!);
        // The same match is finalised once more, this time with no list at all: null has to be
        // tolerated just like the empty list.
        GameResultsSetup.Instance = new GameResultsSetup(Result.Lost, 90, null, null, "m");
        history.FinalizeMatch();
        Assert.True(MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch").comp);
    }

    [Theory]
    [InlineData(4, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(6, 5, false)]
    [InlineData(6, 6, true)]
    public void The_record_starts_once_every_seats_live_figure_view_is_there_and_replay_views_never_count(int seats, int liveViews, bool started)
    {
        var history = StartScene();
        // Seat 0 is the local player, the other even seats are teammates and the odd ones
        // opponents, which gives 3 against 3 for six seats.
        var figures = Enumerable.Range(0, seats).Select(i => new Figure("p" + i, "id" + i, ChampionInfo.Character.Kicker, i == 0, i % 2 == 0 && i > 0)).ToArray();
        for (int i = 0; i < liveViews; i++)
        {
            MatchHistory.OnFigureViewInitialized(figures[i], isReplayContext: false, seats);
            // Reported twice on purpose: a repeated view must not fill the place of a missing one,
            // so 3 figures reported twice still count as 3 of 4.
            MatchHistory.OnFigureViewInitialized(figures[i], isReplayContext: false, seats);
        }

        // An instant replay's context brings a view for every figure again.
        foreach (var figure in figures)
        {
            // New objects with the same values, one for every seat. If they counted, the cases
            // with one live view missing would start as well.
            MatchHistory.OnFigureViewInitialized(new Figure(figure.PlayerName, figure.PlayFabId, figure.ChampionCharacter, figure.IsLocal, figure.IsTeammate), isReplayContext: true, seats);
        }

        // Reporting views does not start the record by itself; the component does so in its next
        // frame.
        _host.Frame();

        Assert.Equal(started, history.initialized);
        var last = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");
        Assert.Equal(started, last.init);
        if (started)
        {
            Assert.Equal(seats / 2, last.team!.Count);
            Assert.Equal(seats / 2, last.opp!.Count);
        }
    }

    [Fact]
    public void A_started_record_holds_both_sides_in_live_order_the_setup_flags_and_the_backend_time()
    {
        var setup = Ranked();
        setup.IsCustomGame = true;
        _host.AddLoggedInBackend();
        var history = StartedMatch();

        var last = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");
        // The two sides are interleaved in the input, and each side keeps the order in which its
        // views arrived.
        Assert.Equal(["Me", "Mate"], last.team!.Select(p => p.n));
        Assert.Equal(["Opp A", "Opp B"], last.opp!.Select(p => p.n));
        Assert.Equal(ChampionInfo.Character.Boxer, last.opp![0].c);
        Assert.Equal("id-mate", last.team![1].id);
        // A record that has started counts as incomplete until FinalizeMatch sets comp; a match
        // abandoned in between is recognised by that.
        Assert.True(last.init && last.custom && !last.tourney && !last.comp);
        Assert.Equal(PlayFabManager.GetCurrentTime(), last.time);
        Assert.True(history.initialized);
    }

    /// <summary>A finished match's record is stamped when it ends: the history's "ago" counts from the final whistle.</summary>
    [Fact]
    public void A_finished_record_holds_the_backend_time_of_the_matchs_end()
    {
        Ranked();
        var backend = _host.AddLoggedInBackend();
        // A fixed server time plus an adjustable number of elapsed seconds lets the test move the
        // backend's clock without waiting.
        backend.timeFromServer = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var history = StartedMatch();
        var started = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch").time;
        backend.secondsSinceGettingTimeFromServer += 7 * 60;
        GameResultsSetup.Instance = new GameResultsSetup(Result.Won, 90, Stats2v2(), null, "m");

        history.FinalizeMatch();

        var last = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");
        // Seven minutes were added, so the difference is 420 seconds; the one second above that
        // allows for time passing during the test itself.
        Assert.InRange((last.time - started).TotalSeconds, 7 * 60, 7 * 60 + 1);
    }

    [Theory]
    [InlineData("practice")]
    [InlineData("tutorial")]
    [InlineData("watching")]
    public void Outside_actual_matches_no_record_is_kept(string kind)
    {
        var setup = Ranked();
        setup.PracticeGame = kind == "practice";
        setup.GoToTutorial = kind == "tutorial";
        // Built in all three cases, since constructing it sets the static watch state: only
        // "watching" turns it on, the other two explicitly turn it off.
        _ = new GameWatchReplaySetup(kind == "watching", "replays/trophy/x");
        var history = StartedMatch();
        GameResultsSetup.Instance = new GameResultsSetup(Result.Won, 90, Stats2v2(), null, "m");
        history.FinalizeMatch();
        // All three writers are tried, start, finalise and quit, so none of them may create a
        // record outside an actual match.
        history.RecordQuitWhenLosing(true);

        Assert.False(MatchHistory.IsActualMatch());
        Assert.False(MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch").init);
        MatchHistory.AddLastMatchToMatchHistory();
        Assert.Empty(Stored);
    }

    [Fact]
    public void A_rejoin_drops_the_interrupted_match_the_scenes_fold_in_just_appended()
    {
        var backend = _host.AddLoggedInBackend();
        StoreHistory(3);
        var interrupted = Entry(42);
        MatchHistory.SaveMatchToPlayerPrefs(interrupted, "LastMatch");
        MatchHistory.rejoin = true;

        var history = StartScene();
        // The interrupted match has been folded in by the scene's start, making 3 + 1 entries. It
        // is taken out again only when the new record begins.
        Assert.Equal(4, Stored.Count);
        foreach (var figure in TwoVersusTwo)
        {
            MatchHistory.OnFigureViewInitialized(figure, false, 4);
        }

        _host.Frame();

        // Only the last entry, 42, is removed, and the flag is cleared in the same step, so a
        // later match start does not remove another one.
        Assert.Equal([0, 1, 2], Stored.Select(m => m.teamScore));
        Assert.False(MatchHistory.rejoin);
        Assert.Contains(backend.UserData, d => d.Key == "MatchHistory" && d.Permission == PlayFabManager.UserDataPermission.Private);
        Assert.True(history.currentMatch.init);
    }

    /// <summary>
    /// The loss stake is stored while the match is still running. If the player then leaves, the
    /// next fold-in finds a started record with comp false and -4 trophies; without a deficit it
    /// finds 0.
    /// </summary>
    [Theory]
    [InlineData(true, -4)]
    [InlineData(false, 0)]
    public void A_goal_while_losing_stores_the_loss_stake_so_a_match_left_now_is_booked_as_left(bool losing, int troph)
    {
        PlayerJSON.Instance.trophiesIfLoss = -4;
        var history = StartedMatch();

        history.RecordQuitWhenLosing(losing);
        MatchHistory.AddLastMatchToMatchHistory();

        var left = Assert.Single(Stored);
        Assert.Equal((troph, false, true), (left.troph, left.comp, left.init));
    }

    [Fact]
    public void A_broken_entry_is_skipped_and_logged_and_the_others_kept()
    {
        // Entries 0, 2 and 3 are damaged in three ways: a missing side, a number in place of a
        // record, and a player that is a plain string. Only entry 1 stays readable.
        var list = JsonNode.Parse(MatchHistory.ToJson(Enumerable.Range(0, 4).Select(Entry).ToList()))!.AsArray();
        list[0]!.AsObject().Remove("opp");
        list[2] = JsonValue.Create(5);
        list[3]!["team"] = new JsonArray(JsonValue.Create("x"));
        _host.Storage.SetString("MatchHistory", list.ToJsonString());
        MatchHistory.SaveMatchToPlayerPrefs(Entry(9), "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        // The fold-in writes back what it could read plus the new match, so the broken entries are
        // gone from the stored list and remain only in the log.
        Assert.Equal([1, 9], Stored.Select(m => m.teamScore));
        Assert.Contains("MatchHistory: entry 0 of the stored history is skipped: it lacks \"team\" or \"opp\"", _host.Log.Messages);
        Assert.Contains("MatchHistory: entry 2 of the stored history is skipped: it is not a record", _host.Log.Messages);
        Assert.Contains(_host.Log.Messages, m => m.StartsWith("MatchHistory: entry 3 of the stored history is skipped: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_history_that_is_no_list_reads_empty_and_its_text_is_kept_aside()
    {
        // The text breaks off after the colon and cannot be parsed. The fold-in is about to
        // overwrite the key, so without the copy checked below the old text would be lost.
        _host.Storage.SetString("MatchHistory", "{\"team\":");
        MatchHistory.SaveMatchToPlayerPrefs(Entry(9), "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        Assert.Equal([9], Stored.Select(m => m.teamScore));
        Assert.Equal("{\"team\":", _host.Storage.GetString("MatchHistory_UNREADABLE_1"));
    }

    /// <summary>
    /// Text that is no JSON is erased, while valid JSON of the wrong shape stays in storage. The
    /// third case lacks "opp", so its init of true is not taken over and the record reads as not
    /// started.
    /// </summary>
    [Theory]
    [InlineData("{not json", true)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"team\":[],\"init\":true}", false)]
    public void An_unreadable_last_match_reads_as_a_new_record_and_unparseable_text_is_erased(string text, bool erased)
    {
        _host.Storage.SetString("LastMatch", text);

        var last = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");

        Assert.False(last.init);
        Assert.Null(last.team);
        Assert.Equal(erased ? "" : text, _host.Storage.GetString("LastMatch"));
        // As the record reads as not started, the fold-in adds nothing to the history.
        MatchHistory.AddLastMatchToMatchHistory();
        Assert.Empty(Stored);
    }

    [Fact]
    public void A_record_round_trips_equal_with_the_keys_in_their_order()
    {
        var match = new MatchHistory.Match
        {
            team = [new MatchHistory.Player { n = "<b>me</b>", id = "A1", c = ChampionInfo.Character.Skater }],
            opp = [new MatchHistory.Player { n = "them", id = null, c = ChampionInfo.Character.Racer }],
            teamScore = 3,
            oppScore = 1,
            mvp = "me",
            mvpTeam = true,
            troph = -4,
            trophBonus = 2,
            tp = 5,
            comp = true,
            init = true,
            tourney = true,
            custom = false,
            time = new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Utc),
            replayDir = "replays/trophy/replay_2024-03-05--14-07-09",
            ver = 7,
        };

        string json = MatchHistory.ToJson(match);
        MatchHistory.SaveMatchToPlayerPrefs(match, "LastMatch");
        var back = MatchHistory.GetLastMatchFromPlayerPrefs("LastMatch");

        // Compares all members in depth, which covers the null id and the name with tags as well
        // as the numbers.
        Assert.Equivalent(match, back, strict: true);
        Assert.Equal(match.time, back.time);
        // Writing the record that was read gives the identical text, so repeated loading and
        // saving does not alter a stored history.
        Assert.Equal(json, MatchHistory.ToJson(back));
        Assert.Equal(
            ["team", "opp", "teamScore", "oppScore", "mvp", "mvpTeam", "troph", "trophBonus", "tp", "comp", "init", "tourney", "custom", "time", "replayDir", "ver"],
            JsonNode.Parse(json)!.AsObject().Select(p => p.Key));
        Assert.Equal(["n", "id", "c"], JsonNode.Parse(json)!["team"]![0]!.AsObject().Select(p => p.Key));
        // Characters are stored by their enum number, so renumbering the enum would change the
        // meaning of stored histories.
        Assert.Equal((int)ChampionInfo.Character.Racer, (int)JsonNode.Parse(json)!["opp"]![0]!["c"]!);
        Assert.Contains("\"time\":\"2024-03-05T14:07:09Z\"", json, StringComparison.Ordinal);
        // Empty members are written as null rather than left out, which keeps the set of keys the
        // same for every record.
        Assert.Contains("\"mvp\":null", MatchHistory.ToJson(new MatchHistory.Match()), StringComparison.Ordinal);
    }

    [Fact]
    public void The_fold_in_keeps_the_five_newest_ranked_replays_and_no_tournament_replay()
    {
        var replays = new GameReplayManager();
        for (int i = 0; i < 7; i++)
        {
            // The folder name is made from the clock, so moving it on a second each time gives
            // seven different names whose order is their age.
            _host.WallClock.Now = new DateTimeOffset(2024, 1, 1, 0, 0, i, TimeSpan.Zero);
            replays.SaveGameReplay(ReplayBytes.Minimal(), replays.CreateReplayDirectory());
        }

        // Saved last and still removed: tournament replays are dropped whatever their age and do
        // not use up one of the five places.
        replays.SaveGameReplay(ReplayBytes.Minimal(), replays.CreateReplayDirectory("31", "tour"));
        MatchHistory.SaveMatchToPlayerPrefs(Entry(1), "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        // Of the seconds 0 to 6 the two oldest are pruned, leaving 2 to 6. The names are sorted
        // because the file system promises no order.
        Assert.Equal(Enumerable.Range(2, 5).Select(s => $"replay_2024-01-01--00-00-0{s}"), Directory.GetDirectories(Path.Combine(_data, "replays", "trophy")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetDirectories(Path.Combine(_data, "replays", "tour")));
    }

    [Theory]
    [InlineData("tour")]
    [InlineData("trophy")]
    public void The_fold_in_never_prunes_the_replay_about_to_be_watched(string folder)
    {
        var replays = new GameReplayManager();
        // A year older than the others, so by age alone the watched replay would be the first to
        // be pruned.
        _host.WallClock.Now = new DateTimeOffset(2023, 1, 1, 0, 0, 0, TimeSpan.Zero);
        string watched = replays.CreateReplayDirectory(folder == "tour" ? "31" : null, folder);
        replays.SaveGameReplay(ReplayBytes.Minimal(), watched);
        for (int i = 0; i < 6; i++)
        {
            _host.WallClock.Now = new DateTimeOffset(2024, 1, 1, 0, 0, i, TimeSpan.Zero);
            replays.SaveGameReplay(ReplayBytes.Minimal(), replays.CreateReplayDirectory());
        }

        // Names the replay to be watched before the fold-in runs, which is how the pruning knows
        // to leave it alone.
        _ = new GameWatchReplaySetup(true, watched);
        MatchHistory.SaveMatchToPlayerPrefs(Entry(1), "LastMatch");

        MatchHistory.AddLastMatchToMatchHistory();

        Assert.True(replays.ReplayFileExists(watched));
        // The watched replay takes none of the five places: in the trophy folder it remains beside
        // five others, making six in all.
        Assert.Equal(5, Directory.GetDirectories(Path.Combine(_data, "replays", "trophy")).Count(d => !d.EndsWith(Path.GetFileName(watched), StringComparison.Ordinal)));
    }

    [Fact]
    public void The_replay_folder_of_a_finished_match_is_kept_relative_to_the_data_folder()
    {
        var history = StartedMatch();
        var replays = new GameReplayManager();
        string dir = replays.CreateReplayDirectory();
        replays.SaveGameReplay(ReplayBytes.Minimal(), dir);
        // Set on the running record, which FinalizeMatch then stores and the fold-in carries into
        // the history.
        history.currentMatch.replayDir = dir;
        GameResultsSetup.Instance = new GameResultsSetup(Result.Won, 90, Stats2v2(), null, "m");
        history.FinalizeMatch();
        MatchHistory.AddLastMatchToMatchHistory();

        var stored = Assert.Single(Stored);
        Assert.Equal("replays/trophy/replay_2024-05-06--12-00-00", stored.replayDir);
        // The stored path starts at "replays", with no trace of the data folder, and the replay
        // manager still finds the file by it.
        Assert.True(replays.ReplayFileExists(stored.replayDir));
    }

    [Fact]
    public void Past_teammates_gain_each_human_teammate_once_and_keep_at_most_20()
    {
        var stored = new JsonArray(Enumerable.Range(0, 25).Select(i => (JsonNode?)new JsonObject { ["userId"] = "old" + i, ["username"] = "Old", ["status"] = 1, ["message"] = null, ["pastTeammate"] = true }).ToArray());
        _host.Storage.SetString("PastTeammates", stored.ToJsonString());
        // The extra teammate's id is already in the stored list, so only id-mate is new.
        Figure[] figures = [.. TwoVersusTwo, new("Mate 2", "old24", ChampionInfo.Character.Kicker, false, true)];

        MatchHistory.UpdatePastTeammates(figures);
        // The second call with the same figures must add nothing.
        MatchHistory.UpdatePastTeammates(figures);

        var list = JsonNode.Parse(_host.Storage.GetString("PastTeammates"))!.AsArray();
        Assert.Equal(20, list.Count);
        // 25 stored plus 1 new makes 26, so the 6 oldest, old0 to old5, are dropped and old6 comes
        // first.
        Assert.Equal("old6", (string)list[0]!["userId"]!);
        // Mate is last even though old24 was handled after it: a teammate already known keeps its
        // place and is not moved to the end.
        Assert.Equal("{\"userId\":\"id-mate\",\"username\":\"Mate\",\"status\":0,\"message\":null,\"pastTeammate\":true}", list[^1]!.ToJsonString());
        Assert.Single(list, e => (string)e!["userId"]! == "old24");
    }

    /// <summary>
    /// Both forms of a missing id count as a bot. Mate stands after the bot, so skipping the bot
    /// must not end the pass through the figures.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_bot_teammate_without_a_backend_id_is_no_past_teammate(string? id)
    {
        Figure[] figures = [TwoVersusTwo[0], TwoVersusTwo[1], new("Bot 3", id!, ChampionInfo.Character.Kicker, false, true), TwoVersusTwo[2]];

        MatchHistory.UpdatePastTeammates(figures);

        var list = JsonNode.Parse(_host.Storage.GetString("PastTeammates"))!.AsArray();
        Assert.Equal(["id-mate"], list.Select(e => (string?)e!["userId"]));
    }

    /// <summary>
    /// The scene comes first, so that the component exists when the views are reported; the frame
    /// afterwards lets it begin the record from the four figures.
    /// </summary>
    private MatchHistory StartedMatch()
    {
        var history = StartScene();
        foreach (var figure in TwoVersusTwo)
        {
            MatchHistory.OnFigureViewInitialized(figure, false, 4);
        }

        _host.Frame();
        return history;
    }

    /// <summary>A 3:1 for the local side in which an opponent ranks highest.</summary>
    private static List<PlayerStats> Stats2v2() =>
    [
        new() { IsLocal = true, PlayerName = "Me", NumPoints = 1 },
        new() { PlayerName = "Opp A", NumPoints = 1, NumTackles = 4 },
        new() { IsTeammate = true, PlayerName = "Mate", NumPoints = 2 },
        new() { PlayerName = "Opp B" },
    ];
}
