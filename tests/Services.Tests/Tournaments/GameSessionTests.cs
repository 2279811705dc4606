/*
 * Runs tournament matches through the players' clients and checks when a game counts, when a match
 * ends and what is stored. A test starts with Started, which creates the tournament, enters the
 * players and moves the clock to the start. Create then opens or fetches the current game's
 * session and checks the caller in; Account builds a report and Submit sends it. The results are
 * read back through the match list, the session list, the replay download or PointsOf. Time moves
 * by Operator.Advance, so the deadline tests need no waiting.
 */
using System.Text;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>
/// A match's games: one session per match and game for all its users, the accounts of checked-in users, the rule
/// that counts a game (every team agrees; one side at the deadline; a tie on disagreement), the kept replay, the
/// match's end on its games and at its deadline, and the tournament points paid at the end.
/// </summary>
public sealed class GameSessionTests : IDisposable
{
    /// <summary>
    /// The replay test makes its bad variants by replacing the exact texts "Version":2 and
    /// "Messages":[] in this record. Reformatting it would turn those replacements into no-ops, and
    /// the bad cases would then send a good replay.
    /// </summary>
    private static readonly byte[] Replay = Encoding.UTF8.GetBytes(
        """{"Version":2,"Session":{"UpdateFPS":60,"PlayerCount":2,"RollbackWindow":8,"ChecksumInterval":60},"RuntimeConfig":"AQID","Length":2,"InputSize":1,"Inputs":"AQIDBA==","Flags":"AAAAAA==","Messages":[],"Checksums":[{"Tick":2,"Value":7}]}""");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// fixture, disposed after it.
    /// </summary>
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    [Fact]
    public void Four_users_of_a_match_of_two_pairs_get_one_session_and_each_is_checked_in_by_asking()
    {
        // With a party size of 2 the names are paired in order: ann and bob are team 1, cid and
        // dee team 2.
        var (id, players) = Started(partySize: 2, "ann", "bob", "cid", "dee");
        var match = players[0].Matches(id, round: 1).Single();
        Assert.Equal(["ann:1", "bob:1", "cid:2", "dee:2"], match.Users.Select(user => $"{user.Nick}:{user.TeamId}"));

        var sessions = players.Select(player => Create(player, id, match.Id)).ToList();

        // Four calls, one id: the later callers get the session that the first one opened.
        Assert.Single(sessions.Select(session => session.Id).Distinct());
        Assert.Equal(TournamentRooms.RoomName(match.Secret, 0), sessions[0].RoomName);
        Assert.True(TournamentRooms.IsMatchRoomName(sessions[0].RoomName));
        var after = players[0].Matches(id, round: 1).Single();
        Assert.All(after.Users, user => Assert.True(user.CheckedIn));
        // An open session makes the match ongoing but adds nothing to its game count; that takes a
        // counted account.
        Assert.Equal((MatchState.GameOngoing, 0), (after.State, after.GameCount));
    }

    /// <summary>
    /// The second column is the error code of the last submission, null when it is accepted; the
    /// state and places are those of the session afterwards. A refused submission leaves the
    /// session as it was: the stale row stays Agreed with places 1,2, and the others stay Open with
    /// none.
    /// </summary>
    [Theory]
    [InlineData("all agree", null, GameSessionState.Agreed, "1,2")]
    [InlineData("one team before the deadline", null, GameSessionState.Open, "")]
    [InlineData("one team after the deadline", null, GameSessionState.Uncontested, "1,2")]
    [InlineData("disagreement", null, GameSessionState.Disputed, "2,2")]
    [InlineData("an outsider", ServiceErrorCode.NotAllowed, GameSessionState.Open, "")]
    [InlineData("not checked in", ServiceErrorCode.NotAllowed, GameSessionState.Open, "")]
    [InlineData("a stale session", ServiceErrorCode.NotAllowed, GameSessionState.Agreed, "1,2")]
    [InlineData("a user left out", ServiceErrorCode.InvalidParams, GameSessionState.Open, "")]
    [InlineData("a user on the other team", ServiceErrorCode.InvalidParams, GameSessionState.Open, "")]
    [InlineData("two teams first", ServiceErrorCode.InvalidParams, GameSessionState.Open, "")]
    public void A_game_counts_when_a_submitter_of_every_team_agrees(string @case, int? refused, GameSessionState state, string places)
    {
        var (id, players) = Started(partySize: 1, "ann", "dee");
        var (ann, dee) = (players[0], players[1]);
        var match = ann.Matches(id, round: 1).Single();
        var game = Create(ann, id, match.Id);
        // Asking for the session is what checks a user in, so leaving out this call makes dee a
        // player of the match who may not submit.
        if (@case != "not checked in")
        {
            Create(dee, id, match.Id);
        }

        var annWon = Account(game, match, winnerTeam: 1, points: (3, 1));
        // Unless a case changes them, the last submission is dee sending the account in which ann
        // won. Each case below changes the sender or the account, or first puts other submissions
        // in place.
        var (last, lastAccount) = (dee, annWon);
        switch (@case)
        {
            case "all agree":
                Submit(ann, annWon);
                break;
            case "one team before the deadline":
                // Here ann's account is the only one sent, so the session stays Open.
                last = ann;
                break;
            case "one team after the deadline":
                Submit(ann, annWon);
                // Nothing more is sent in this case; the clock alone has to settle the game.
                last = null;
                // These 20 minutes are enough for a lone account to count, yet short of the 30
                // minutes that the round lasts, so the game settles before the match itself is
                // closed.
                _tournaments.Operator.Advance(TimeSpan.FromMinutes(30 - 10));
                break;
            case "disagreement":
                Submit(ann, annWon);
                // Both accounts are well formed and accepted; they differ in winner and points.
                // The game then counts as a tie, with place 2 for both users.
                lastAccount = Account(game, match, winnerTeam: 2, points: (1, 3));
                break;
            case "an outsider":
                // Eve is signed in but not entered in the tournament, so she belongs to no team of
                // the match.
                last = _tournaments.SignedIn("eve");
                break;
            case "a stale session":
                Submit(ann, annWon);
                Submit(dee, annWon);
                // Both teams have agreed by now, so the session is settled and even a repeat of
                // the same account is refused.
                last = ann;
                break;
            case "a user left out":
                lastAccount = annWon with { Users = [annWon.Users[0]] };
                break;
            case "a user on the other team":
                // Only the team of the first user is changed; both users are still listed.
                lastAccount = annWon with { Users = [annWon.Users[0] with { TeamId = 2 }, annWon.Users[1]] };
                break;
            case "two teams first":
                lastAccount = annWon with { Users = [.. annWon.Users.Select(line => line with { Place = 1 })] };
                break;
        }

        if (last is not null)
        {
            // The Support prefix is needed: in this namespace plain Calls would bind to the
            // namespace Quillon.Services.Calls. Run is used, not Expect, because some rows want an
            // error.
            var (_, error) = Support.Calls.Run<SubmitGameSessionResult>(last.Client, (ok, fail) => last.Client.SubmitGameSession(lastAccount, ok, fail));
            Assert.Equal(refused, error?.Code);
        }

        var counted = Sessions(ann, id, match.Id)[0];
        Assert.Equal(state, counted.State);
        Assert.Equal(places, string.Join(",", counted.Users.Select(user => user.Place)));
        // The log line must appear in the disputed case and be absent in the others.
        Assert.Equal(state == GameSessionState.Disputed, _tournaments.Backend.Log.AllText.Contains($"match {match.Id} game 0: the 2 accounts disagree", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a replay", true, ReplayState.Ready)]
    [InlineData("a picture", false, ReplayState.NotAvailable)]
    [InlineData("a replay of another format", false, ReplayState.NotAvailable)]
    [InlineData("a replay over the cap", false, ReplayState.NotAvailable)]
    public void The_first_replay_that_reads_as_a_replay_record_within_the_cap_is_kept_and_downloads_byte_for_byte(string sent, bool kept, ReplayState state)
    {
        // A fixture of its own lowers the cap to 1024 bytes, so that a short padded record can
        // exceed it.
        using var small = new TournamentFixture(settings: TournamentSettings.Default with { ReplayCapBytes = 1024 });
        var (id, players) = Started(small, partySize: 1, "ann", "dee");
        var match = players[0].Matches(id, round: 1).Single();
        var game = Create(players[0], id, match.Id);
        Create(players[1], id, match.Id);
        // The padding is 1024 spaces after the empty message list, where JSON allows white space.
        // The record still parses, and size alone rules it out.
        var bytes = sent switch
        {
            "a replay" => Replay,
            "a picture" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10],
            "a replay of another format" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Replay).Replace("\"Version\":2", "\"Version\":1", StringComparison.Ordinal)),
            _ => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Replay).Replace("\"Messages\":[]", "\"Messages\":[]" + new string(' ', 1024), StringComparison.Ordinal)),
        };

        // A replay that isn't kept does not spoil the account: both submissions are expected to
        // succeed. When the first replay is refused, the good one sent by the second player takes
        // its place.
        var first = Submit(players[0], Account(game, match, 1, (2, 0)) with { Replay = bytes });
        var second = Submit(players[1], Account(game, match, 1, (2, 0)) with { Replay = Replay });

        // Only one replay is kept: the first that reads as one within the cap.
        Assert.Equal((kept, !kept), (first.ReplayKept, second.ReplayKept));
        Assert.Equal((state, ReplayState.Ready), (first.Session.ReplayState, second.Session.ReplayState));
        var downloaded = Support.Calls.Expect<TournamentReplay>(players[1].Client, (ok, fail) => players[1].Client.DownloadReplay(new DownloadReplayRequest(game.Id), ok, fail));
        // The second player does the download, and gets the first player's bytes when those were
        // the ones kept.
        Assert.Equal(kept ? bytes : Replay, downloaded.Bytes);
    }

    /// <summary>Games as the winning team of each ("A", "B", or "T" for a tie), A scoring 2 in its wins and B 5, 1 each in a tie.</summary>
    [Theory]
    [InlineData(1, 0, "A", 1, "A")]
    [InlineData(1, 0, "T", 1, "A")]
    [InlineData(3, 0, "AA", 2, "A")]
    [InlineData(3, 0, "ABA", 3, "A")]
    [InlineData(3, 0, "ATB", 3, "B")]
    [InlineData(5, 2, "AA", 2, "A")]
    [InlineData(5, 0, "AAA", 3, "A")]
    [InlineData(13, 0, "TTAA", 4, "A")]
    [InlineData(2, 2, "BT", 2, "B")]
    public void A_match_ends_after_its_games_or_once_no_team_can_catch_up_and_level_ends_go_to_points_then_the_seed(int games, int maxTies, string played, int endsAfter, string winner)
    {
        // Ann signs up first and plays as team 1, which is A in the rows; dee is team 2, B. In ATB
        // both have one win, and the points decide: 2 + 1 = 3 against 1 + 5 = 6, so B goes on. A
        // single T leaves the points level at 1, and the better seed, A, goes on.
        var (id, players) = Started(_tournaments, partySize: 1, games, new Dictionary<string, string> { ["max_ties"] = $"{maxTies}", ["TP_FOR_WIN"] = "3", ["TP_FOR_LOSS"] = "1" }, "ann", "dee");
        var match = players[0].Matches(id, round: 1).Single();
        for (var i = 0; i < played.Length; i++)
        {
            // Checked before each game, so a match that ends too early fails here. In AA of 3
            // games, B could reach only one win, and the match is over after the second.
            Assert.NotEqual(MatchState.MatchOver, players[0].Matches(id, round: 1).Single().State);
            var game = Create(players[0], id, match.Id);
            Create(players[1], id, match.Id);
            var account = played[i] switch
            {
                'A' => Account(game, match, 1, (2, 0)),
                'B' => Account(game, match, 2, (0, 5)),
                _ => Account(game, match, 0, (1, 1)),
            };
            Submit(players[0], account);
            Submit(players[1], account);
        }

        var over = players[0].Matches(id, round: 1).Single();
        Assert.Equal((MatchState.MatchOver, endsAfter, winner == "A" ? 1 : 2), (over.State, over.GameCount, (int)over.WinnerTeamId));
        var aWins = played.Count(c => c == 'A');
        var bWins = played.Count(c => c == 'B');
        // A's points are 2 for each win and 1 for each tie; its lost games give 0.
        Assert.Equal((2 * aWins) + played.Count(c => c == 'T'), over.Users[0].TeamPoints);
        // Tournament points are 3 for a win and 1 for each other game, ties included. ATB
        // therefore pays 3 + 2 = 5 to both players, though only B goes on.
        Assert.Equal([(3 * aWins) + (played.Length - aWins), (3 * bWins) + (played.Length - bWins)], players.Select(PointsOf));
    }

    [Theory]
    [InlineData("nobody checked in", 1, 0)]
    [InlineData("only team 2 checked in", 2, 0)]
    [InlineData("both in, team 2 won the one game played", 2, 1)]
    public void At_the_match_deadline_a_team_with_nobody_checked_in_loses_and_with_nobody_the_better_seed_goes_on(string @case, int winnerTeam, int games)
    {
        var (id, players) = Started(partySize: 1, "ann", "dee");
        var match = players[0].Matches(id, round: 1).Single();
        // Dee's call alone checks in team 2 only; ann's call in the inner block adds team 1 for
        // the row with a game.
        if (@case != "nobody checked in")
        {
            var game = Create(players[1], id, match.Id);
            if (games > 0)
            {
                Create(players[0], id, match.Id);
                Submit(players[0], Account(game, match, 2, (0, 4)));
                Submit(players[1], Account(game, match, 2, (0, 4)));
            }
        }

        // The round lasts 30 minutes here, the larger of 30 and 3 games of 5 minutes. One counted
        // game of three does not end the match, so the deadline has to.
        _tournaments.Operator.Advance(TimeSpan.FromMinutes(30));

        var closed = players[0].Matches(id, round: 1).Single();
        // A match closed by the clock ends as ClosedOut, where one decided by its games ends as
        // MatchOver.
        Assert.Equal((MatchState.ClosedOut, winnerTeam, games), (closed.State, (int)closed.WinnerTeamId, closed.GameCount));
    }

    [Fact]
    public void An_account_of_one_side_survives_a_restart_and_the_game_counts_when_the_other_side_sends_its_own()
    {
        var (id, players) = Started(partySize: 1, "ann", "dee");
        var match = players[0].Matches(id, round: 1).Single();
        var game = Create(players[0], id, match.Id);
        Create(players[1], id, match.Id);
        // Ann's account and replay go in before the restart and are not sent again, so the Agreed
        // state and the Ready replay below can come only from what was stored.
        Submit(players[0], Account(game, match, 1, (2, 1)) with { Replay = Replay });

        _tournaments.Restart();
        var dee = _tournaments.SignedIn("dee");
        // Asking after the restart must give the stored session; a new one would have lost ann's
        // account.
        Assert.Equal(game.Id, Create(dee, id, match.Id).Id);
        var result = Submit(dee, Account(game, match, 1, (2, 1)));

        Assert.Equal((GameSessionState.Agreed, ReplayState.Ready), (result.Session.State, result.Session.ReplayState));
        Assert.Equal(1, dee.Matches(id, round: 1).Single().GameCount);

        // The next game is a new session in a room of its own.
        var next = Create(dee, id, match.Id);
        // The game index goes up once the first game has counted, and the room name is built from
        // it, so the second game gets another room.
        Assert.Equal((1, TournamentRooms.RoomName(match.Secret, 1)), (next.GameIndex, next.RoomName));
        Assert.NotEqual(game.Id, next.Id);
    }

    /// <summary>
    /// Three games per match by default, so one counted game leaves the match going.
    /// </summary>
    private (long Id, List<TournamentFixture.Player> Players) Started(int partySize, params string[] names) => Started(_tournaments, partySize, 3, [], names);

    private static (long Id, List<TournamentFixture.Player> Players) Started(TournamentFixture tournaments, int partySize, params string[] names) => Started(tournaments, partySize, 3, [], names);

    /// <summary>A single-elimination tournament of the players (in teams of the party size, in order) whose first round has begun.</summary>
    private static (long Id, List<TournamentFixture.Player> Players) Started(TournamentFixture tournaments, int partySize, int games, Dictionary<string, string> properties, params string[] names)
    {
        // Sign-up opens 120 minutes before a start that is one hour away, so it is open as soon as
        // the tournament exists. The round grows with the games: 3 games give 30 minutes, 13 give
        // 65.
        var id = tournaments.Operator.CreateTournament(new TournamentDefinition
        {
            Key = "cup",
            Name = "Cup",
            StartUtc = tournaments.Now.AddHours(1),
            SignUpOpensMinutesBefore = 120,
            PartySize = partySize,
            Properties = properties,
            Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = Math.Max(30, games * 5), MinGameMinutes = 5, GamesPerMatch = games }],
        }).Value;
        // Name order sets team order, and the tests rely on the first name being in team 1.
        var players = names.Select(tournaments.SignedIn).ToList();
        foreach (var team in players.Chunk(partySize))
        {
            if (partySize == 1)
            {
                team[0].SignUp(id);
            }
            else
            {
                // Whole teams are entered through the operator, while single players sign up
                // through their own client.
                Assert.True(tournaments.Operator.SignUpTeam(id, [.. team.Select(player => player.User.UserId)]).IsSuccess);
            }
        }

        // Moves the clock exactly to the start, which begins the first round and makes its matches
        // readable.
        tournaments.Operator.Advance(TimeSpan.FromHours(1));
        return (id, players);
    }

    /// <summary>
    /// Safe to repeat within a game: it returns the same session and checks in the player who asks.
    /// </summary>
    private static TournamentGameSession Create(TournamentFixture.Player player, long id, long matchId) =>
        Support.Calls.Expect<TournamentGameSession>(player.Client, (ok, fail) => player.Client.CreateGameSession(new CreateGameSessionRequest(id, matchId), ok, fail));

    /// <summary>
    /// For accounts that must be accepted; the test of refused accounts calls Run itself to read
    /// the error.
    /// </summary>
    private static SubmitGameSessionResult Submit(TournamentFixture.Player player, SubmitGameSessionRequest request) =>
        Support.Calls.Expect<SubmitGameSessionResult>(player.Client, (ok, fail) => player.Client.SubmitGameSession(request, ok, fail));

    private static List<TournamentGameSession> Sessions(TournamentFixture.Player player, long id, long matchId) =>
        [.. Support.Calls.Expect<TournamentGameSessionList>(player.Client, (ok, fail) => player.Client.GetGameSessions(new GetGameSessionsRequest(id, matchId), ok, fail)).Sessions];

    /// <summary>An account of a game of a match of two teams: the winner's users first (0: a tie), each team's points on its first user.</summary>
    private static SubmitGameSessionRequest Account(TournamentGameSession game, TournamentMatch match, int winnerTeam, (int One, int Two) points) => new()
    {
        SessionId = game.Id,
        MatchId = match.Id,
        PlayedUtc = game.StartUtc.AddMinutes(5),
        PlaySeconds = 300,
        Users = [.. match.Users.Select((user, index) => new TournamentGameSessionUser(user.UserId, user.TeamId, user.TeamId == winnerTeam ? 1 : 2)
        {
            Stats = match.Users.First(first => first.TeamId == user.TeamId) == user
                ? [new TournamentStat(TournamentStat.Points, user.TeamId == 1 ? points.One : points.Two), new TournamentStat(1, 4)]
                : [new TournamentStat(TournamentStat.Points, 0)],
        })],
    };

    /// <summary>
    /// Reads the stored rank of the tournament points and gives 0 when there is none. It looks in
    /// the shared fixture, so it does not fit players of another one.
    /// </summary>
    private int PointsOf(TournamentFixture.Player player) =>
        _tournaments.Backend.World.Trusted.ReadRank(player.Login.PlayFabId, TournamentWorld.TournamentPointsPrize).Value?.Value ?? 0;
}
