/*
 * Joins two in-process worlds, the tournament service and the realtime rooms, and checks that each
 * honours what the other decided. Started and Seat prepare a running match with players connected
 * to both; Create then asks the service for a game session, whose room name the tests use to join.
 * What follows varies who joins, what is written and what a member claims about himself. A session
 * has to exist before any join by name, and a spectator has to ask to watch before joining.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Realtime;
using Quillon.Services.Tests.Support;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>
/// The room of a match's game as the tournament world reserves it on the realtime world: hidden, taking by name
/// only the match's players and its spectators, the service's keys set once; no client makes a room of that form;
/// a player's properties written before the join are on his member; a party's channel admits its members only.
/// </summary>
public sealed class MatchRoomTests : IDisposable
{
    /// <summary>
    /// The worlds behind the rooms and chat exist only with withServices, which Seat relies on. A
    /// spectator cap of 1 lets a single watcher fill it.
    /// </summary>
    private readonly TournamentFixture _tournaments = new(withServices: true, settings: TournamentSettings.Default with { SpectatorCap = 1 });

    public void Dispose() => _tournaments.Dispose();

    [Theory]
    [InlineData("ann", null)]
    [InlineData("dee", null)]
    [InlineData("eve", ServiceErrorCode.NotAllowed)]
    public void A_reserved_room_takes_by_name_only_the_matchs_players(string joiner, int? refused)
    {
        // Only the first two names sign up, so eve is signed in and connected but is no player of
        // the match.
        var (id, match, players) = Started("ann", "dee", "eve");
        var game = Create(players["ann"], id, match.Id);

        var (room, error) = players[joiner].Room.TryJoin(game.RoomName);

        Assert.Equal(refused, error?.Code);
        // Creating the session puts nobody in the room, so the joiner is its one member whether it
        // is ann, who created it, or dee.
        if (refused is null)
        {
            // Two players of one each, and three places for spectators.
            Assert.Equal((1, 5, game.Id), (room!.Members.Count, room.MaxPlayers, room.Properties[TournamentRooms.SessionIdKey].AsInt64));
        }
    }

    [Fact]
    public void The_service_keys_are_readable_by_the_members_and_refused_to_any_later_write_and_the_agreed_deadline_is_written_once()
    {
        var (id, match, players) = Started("ann", "dee");
        var game = Create(players["ann"], id, match.Id);
        var ann = players["ann"].Room;
        var room = ann.Join(game.RoomName);

        // The keys are compared in the order ServiceKeys lists them: tournament, match, session,
        // then the start in ticks.
        Assert.Equal(
            [TypedValue.Int64(id), TypedValue.Int64(match.Id), TypedValue.Int64(game.Id), TypedValue.Int64(game.StartUtc.Ticks)],
            TournamentRooms.ServiceKeys.Select(key => room.Properties[key]));
        Assert.False(room.IsVisible);
        // ann is a member and reads these keys, yet a write to any one of them is refused, so
        // membership alone gives no right to change them.
        Assert.All(TournamentRooms.ServiceKeys, key => Assert.Equal(ServiceErrorCode.NotAllowed, ann.TryWrite(TypedValueMap.Of((key, TypedValue.Int64(1)))).Error?.Code));
        var deadline = TypedValueMap.Of((TournamentRooms.MatchDeadlineKey, TypedValue.Int64(match.DeadlineUtc.Ticks)));
        Assert.Null(ann.TryWrite(deadline).Error);
        players["dee"].Room.Join(game.RoomName);
        // dee writes the very value ann wrote and is still refused: the first write settles the
        // deadline, and a matching one is not let through either.
        Assert.Equal(ServiceErrorCode.NotAllowed, players["dee"].Room.TryWrite(deadline).Error?.Code);
    }

    [Theory]
    [InlineData("a match room's name form")]
    [InlineData("a service key")]
    public void A_client_never_makes_a_tournament_room(string what)
    {
        var (id, match, players) = Started("ann", "dee");
        var game = Create(players["ann"], id, match.Id);
        var ann = players["ann"].Room;
        // Each row breaks one rule only: an ordinary name carrying a service key, or a well-formed
        // match room name with no properties.
        var (name, properties) = what == "a service key"
            ? ("my-room", TypedValueMap.Of((TournamentRooms.TournamentIdKey, TypedValue.Int64(id))))
            : (TournamentRooms.RoomName(TournamentRooms.NewSecret(), 0), TypedValueMap.Empty);

        var error = Support.Calls.ExpectError<RealtimeRoom>(ann.Realtime, (ok, fail) =>
            ann.Realtime.CreateRoom(new CreateRoomRequest { Name = name, Options = new RoomOptions { MaxPlayers = 5, CustomProperties = properties } }, ok, fail));

        Assert.Equal(ServiceErrorCode.NotAllowed, error.Code);
        // The name tried is not the reserved room's, so the refusal cannot come from the name
        // being taken already.
        Assert.NotEqual(name, game.RoomName);
    }

    [Fact]
    public void A_property_written_in_no_room_is_on_the_member_when_the_join_answers_and_the_others_see_it()
    {
        var (id, match, players) = Started("ann", "dee");
        var game = Create(players["ann"], id, match.Id);
        var (ann, dee) = (players["ann"].Room, players["dee"].Room);
        // Two properties of different types are written, so the comparison below covers the whole
        // map and not just one key.
        var userId = TypedValueMap.Of(("BBUSERID", TypedValue.Int64(match.Users[0].UserId)), ("t_is", TypedValue.Bool(false)));
        // ann is in no room yet, and actor number 0 is used for that. The values must be kept
        // until the join and put on her member by the time it answers.
        Support.Calls.Expect<RoomOperationResult>(ann.Realtime, (ok, fail) => ann.Realtime.SetActorProperties(new SetActorPropertiesRequest { ActorNumber = 0, Properties = userId }, ok, fail));

        var joined = ann.Join(game.RoomName);
        var seen = dee.Join(game.RoomName);

        Assert.Equal(userId, joined.Members.Single(member => member.ActorNumber == joined.LocalActorNumber).Properties);
        // dee's room holds two members, so the one that is not his own actor number is ann.
        var annSeen = seen.Members.Single(member => member.ActorNumber != seen.LocalActorNumber);
        // The member carries ann's account id beside the properties she wrote, and that id is what
        // a check can hold against her claims.
        Assert.Equal((userId, ann.Id), (annSeen.Properties, annSeen.UserId));
    }

    /// <summary>
    /// Two answers are checked apart: whether the asked user is connected, and whether a line was
    /// reported. When ann claims to be dee she still counts as connected, by her account, but the
    /// mismatch is reported. When dee claims to be ann, ann is not connected and a line is reported
    /// too.
    /// </summary>
    [Theory]
    [InlineData("ann is in and says she is ann", "ann", true, false)]
    [InlineData("dee is in without saying who he is", "dee", true, false)]
    [InlineData("only dee is in and says he is ann", "ann", false, true)]
    [InlineData("ann is in and says she is dee", "ann", true, true)]
    [InlineData("eve asks for a user of no match", "eve", false, false)]
    public void A_user_is_at_his_match_only_by_the_account_his_member_is_stamped_with(string room, string asked, bool connected, bool reported)
    {
        var (id, match, players) = Started("ann", "dee", "eve");
        var game = Create(players["ann"], id, match.Id);
        var userOf = players.ToDictionary(pair => pair.Key, pair => pair.Value.Player.User.UserId);
        // A null claim means the member writes no user id at all. The last arm serves the eve row:
        // ann sits in the room silently while eve is asked for.
        var (who, says) = room switch
        {
            "ann is in and says she is ann" => ("ann", "ann"),
            "dee is in without saying who he is" => ("dee", null),
            "only dee is in and says he is ann" => ("dee", "ann"),
            "ann is in and says she is dee" => ("ann", "dee"),
            _ => ("ann", null),
        };
        var member = players[who].Room;
        if (says is not null)
        {
            // The claim is written before the join, so it is on the member from the first moment
            // the check could see him.
            Support.Calls.Expect<RoomOperationResult>(member.Realtime, (ok, fail) => member.Realtime.SetActorProperties(
                new SetActorPropertiesRequest { ActorNumber = 0, Properties = TypedValueMap.Of((MatchRoomMembers.UserIdKey, TypedValue.Int64(userOf[says]))) }, ok, fail));
        }

        var joined = member.Join(game.RoomName);
        var lines = new List<string>();

        // The check's lines are collected in a list, so any reported mismatch shows up as a count
        // above zero.
        Assert.Equal(connected, MatchRoomMembers.IsConnected(joined, match, userOf[asked], lines.Add));
        Assert.Equal(reported, lines.Count > 0);
    }

    [Theory]
    [InlineData("after asking to watch", null)]
    [InlineData("without asking", ServiceErrorCode.NotAllowed)]
    [InlineData("past the spectator cap", ServiceErrorCode.RoomFull)]
    [InlineData("as a player of the match", ServiceErrorCode.NotAllowed)]
    public void A_spectator_enters_only_after_asking_to_watch_within_the_cap(string how, int? refused)
    {
        var (id, match, players) = Started("ann", "dee", "eve", "fay");
        var game = Create(players["ann"], id, match.Id);
        var watcher = how == "as a player of the match" ? players["dee"] : players["eve"];
        if (how == "past the spectator cap")
        {
            // fay only asks and never joins, yet eve is then refused with RoomFull. Asking takes
            // the place, though the room itself still has room for more.
            Watch(players["fay"], id, match.Id);
        }

        // Without asking, eve tries the name directly, so the error is the room's; in the other
        // rows it is the tournament service's answer to the request to watch.
        var (room, error) = how == "without asking"
            ? (null, watcher.Room.TryJoin(game.RoomName).Error)
            : Support.Calls.Run<TournamentMatchRoom>(watcher.Client, (ok, fail) => watcher.Client.WatchMatch(new WatchMatchRequest(id, match.Id), ok, fail));

        Assert.Equal(refused, error?.Code);
        if (refused is null)
        {
            Assert.Equal((game.RoomName, "eu"), (room!.RoomName, room.RoomRegion));
            // The granted request is what opens the room to her: the same join without it is
            // refused in the row above.
            Assert.Null(watcher.Room.TryJoin(game.RoomName).Error);
        }
    }

    [Theory]
    [InlineData("a member", null)]
    [InlineData("an outsider", ServiceErrorCode.NotAllowed)]
    public void A_partys_channel_admits_its_members_only(string who, int? refused)
    {
        var id = _tournaments.Operator.CreateTournament(new TournamentDefinition
        {
            Key = "pairs",
            Name = "Pairs",
            StartUtc = _tournaments.Now.AddHours(1),
            PartySize = 2,
            Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination }],
        }).Value;
        var (ann, bob, eve) = (Seat("ann"), Seat("bob"), Seat("eve"));
        ann.SignUp(id);
        bob.SignUp(id);
        var code = Support.Calls.Expect<PartyCodeResult>(ann.Client, (ok, fail) => ann.Client.CreatePartyCode(new CreatePartyCodeRequest(id), ok, fail)).Code;
        Assert.Equal(JoinPartyResult.Joined, Support.Calls.Expect<JoinPartyAnswer>(bob.Client, (ok, fail) => bob.Client.JoinPartyByCode(new JoinPartyRequest(id, code), ok, fail)).Result);
        // The chat channel is named by the party id in plain invariant digits, so the name does
        // not change with the machine's culture.
        var channel = ann.Tournament(id).Party!.PartyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // eve is signed in and connected like the others but never signs up, so membership of the
        // party is the only difference that matters.
        var subscriber = who == "a member" ? bob : eve;
        subscriber.Room.ConnectChat();

        var (_, error) = subscriber.Room.TrySubscribe(channel);

        // Uses Assert.True and not Assert.Equal so that a failure prints the service's own
        // message.
        Assert.True(refused == error?.Code, error?.Message);
    }

    /// <summary>A solo single elimination of the first two players (ann first, then dee) whose first round has begun; every player is signed in and connected to the realtime region "eu".</summary>
    private (long Id, TournamentMatch Match, Dictionary<string, Seated> Players) Started(params string[] names)
    {
        var id = _tournaments.Operator.CreateTournament(new TournamentDefinition
        {
            Key = "cup",
            Name = "Cup",
            StartUtc = _tournaments.Now.AddHours(1),
            Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 3 }],
        }).Value;
        // Names become dictionary keys, so they must differ, and at least two are needed since the
        // first two are signed up.
        var players = names.ToDictionary(name => name, Seat);
        players[names[0]].SignUp(id);
        players[names[1]].SignUp(id);
        // Moves the clock exactly to the start, when round 1 exists; with two entrants it holds
        // one match, which Single relies on.
        _tournaments.Operator.Advance(TimeSpan.FromHours(1));
        return (id, players[names[0]].Matches(id, round: 1).Single(), players);
    }

    private Seated Seat(string name)
    {
        var player = _tournaments.SignedIn(name);
        // The realtime player uses the same login id and session ticket as the tournament client,
        // so both worlds know him as one account. With separate logins, a match's player would not
        // be recognised at the door of his room.
        var room = new WorldPlayer(name, player.Login.PlayFabId, player.Login.SessionTicket, _tournaments.Services!, _tournaments.Backend.Log);
        room.ConnectRealtime("eu");
        return new Seated(player, room);
    }

    private static TournamentGameSession Create(Seated player, long id, long matchId) =>
        Support.Calls.Expect<TournamentGameSession>(player.Client, (ok, fail) => player.Client.CreateGameSession(new CreateGameSessionRequest(id, matchId), ok, fail));

    private static TournamentMatchRoom Watch(Seated player, long id, long matchId) =>
        Support.Calls.Expect<TournamentMatchRoom>(player.Client, (ok, fail) => player.Client.WatchMatch(new WatchMatchRequest(id, matchId), ok, fail));

    /// <summary>
    /// Pairs one person's tournament side with his realtime side, and passes the common tournament
    /// calls through so tests need not reach into Player.
    /// </summary>
    private sealed record Seated(TournamentFixture.Player Player, WorldPlayer Room)
    {
        public LocalTournamentClient Client => Player.Client;

        public TournamentRecord SignUp(long id) => Player.SignUp(id);

        public TournamentRecord Tournament(long id) => Player.Tournament(id);

        public List<TournamentMatch> Matches(long id, int round) => Player.Matches(id, round: round);
    }
}
