/*
 * Tests the life of rooms with several clients in one world: connecting, finding and filling
 * rooms, reserved slots, change of master, and members who drop and return. Each test takes
 * players from the fixture, either with a backend session only or already connected to realtime,
 * and drives them through create, join, leave and disconnect. Answers and notices arrive when a
 * client is pumped, so tests pump before they read another client's view. Time passes only when a
 * test advances the world's clock, which makes the limit of 180 seconds exact.
 */
using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.World;

/// <summary>Rooms of one world with several clients: connections, random joins, reserved slots, masters and time to live.</summary>
public sealed class RoomTests : IDisposable
{
    /// <summary>
    /// A new world for each test case, so rooms called "r" in different tests never meet.
    /// </summary>
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("the placeholder id", ServiceErrorCode.NotAuthenticated)]
    [InlineData("another player's ticket", ServiceErrorCode.NotAuthenticated)]
    [InlineData("a made-up ticket", ServiceErrorCode.NotAuthenticated)]
    [InlineData("an unknown region", ServiceErrorCode.UnknownRegion)]
    [InlineData("no application id", ServiceErrorCode.InvalidParams)]
    public void A_connection_needs_the_players_own_live_backend_session(string situation, int code)
    {
        // Player gives a backend session without a realtime connection, which leaves the
        // connecting to the test. InRealtime, used in most other tests, returns a client that is
        // already connected.
        var ann = _world.Player("ann");
        var bob = _world.Player("bob");
        // Each case starts from a request that would be accepted and spoils one thing in it, so
        // the error code can be traced to that one value. An unknown label throws, which keeps a
        // mistyped row from passing unnoticed.
        var request = situation switch
        {
            "the placeholder id" => ann.RealtimeRequest() with { PlayerId = "00000" },
            "another player's ticket" => ann.RealtimeRequest() with { SessionTicket = bob.Ticket },
            "a made-up ticket" => ann.RealtimeRequest() with { SessionTicket = new string('a', 64) },
            "an unknown region" => ann.RealtimeRequest("mars"),
            "no application id" => ann.RealtimeRequest() with { AppId = "" },
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };

        var error = Support.Calls.ExpectError<RealtimeConnectResult>(ann.Realtime, (ok, fail) => ann.Realtime.Connect(request, ok, fail));

        Assert.Equal(code, error.Code);
        Assert.Equal(RealtimeClientState.Disconnected, ann.Realtime.State);
        // Error texts are easily logged or shown, so they must repeat neither the player's ticket
        // nor the application id.
        Assert.DoesNotContain(ann.Ticket, error.Message);
        Assert.DoesNotContain(WorldFixture.AppId, error.Message);
    }

    /// <summary>
    /// Removed characters leave no gap: U+202E, the right-to-left override, vanishes from between
    /// "Ann" and "eve" and gives "Anneve". In the second row both a direction isolate and the
    /// control character U+0007 go. An ordinary name comes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Ann\u202Eeve", "Anneve")]
    [InlineData("\u2066Ann\u0007", "Ann")]
    [InlineData("Ann", "Ann")]
    public void A_nickname_reaches_the_world_without_control_or_direction_override_characters(string sent, string kept)
    {
        var ann = _world.Player("ann");

        Support.Calls.Expect<RealtimeConnectResult>(ann.Realtime, (ok, fail) => ann.Realtime.Connect(ann.RealtimeRequest() with { NickName = sent }, ok, fail));

        Assert.Equal(kept, ann.Realtime.NickName);
    }

    [Fact]
    public void A_connection_is_stamped_with_the_backend_player_id_and_the_best_region_is_none()
    {
        var ann = _world.Player("ann");
        // A client that has never tried to connect is in PeerCreated; Disconnected is the state
        // after a failed or ended connection.
        Assert.Equal(RealtimeClientState.PeerCreated, ann.Realtime.State);

        var result = ann.ConnectRealtime();

        Assert.Equal(ann.Id, result.UserId);
        Assert.Equal(RealtimeRegions.None, ann.Realtime.Region);
        Assert.True(ann.Realtime.IsConnectedAndReady);
        Assert.Equal(["none", "eu", "us"], _world.Options.Regions);
        // The text form of a request must hide both values too, because a request is easily
        // written to a log as a whole.
        Assert.DoesNotContain(ann.Ticket, ann.RealtimeRequest().ToString());
        Assert.DoesNotContain(WorldFixture.AppId, ann.RealtimeRequest().ToString());
    }

    /// <summary>
    /// Fixes the kind of each value, Type as UInt8 and TrophyTier as Int32, because a filter has to
    /// match in kind as well as in number.
    /// </summary>
    private static TypedValueMap Lobby(byte type, string gameplay, int tier, string scene = "") => TypedValueMap.Of(
        ("Type", TypedValue.UInt8(type)), ("Scene", TypedValue.Text(scene)), ("Gameplay", TypedValue.Text(gameplay)), ("TrophyTier", TypedValue.Int32(tier)));

    /// <summary>
    /// The rows are measured against the four rooms the test creates, and a null expectation means
    /// that no room may be found. Tier 150 fits "old" and "new", and "old" wins by age. Only "new"
    /// has the scene "GamePlay", so that filter passes over the older rooms.
    /// </summary>
    public static TheoryData<string, TypedValueMap, string?> Filters => new()
    {
        { "type, gameplay and tier find the oldest room", TypedValueMap.Of(("Type", TypedValue.UInt8(1)), ("Gameplay", TypedValue.Text("g1")), ("TrophyTier", TypedValue.Int32(150))), "old" },
        { "a scene given by the creator does not stop a filter without scene", TypedValueMap.Of(("Type", TypedValue.UInt8(1)), ("TrophyTier", TypedValue.Int32(150))), "old" },
        { "another tier", TypedValueMap.Of(("Type", TypedValue.UInt8(1)), ("TrophyTier", TypedValue.Int32(1000))), "tier 1000" },
        { "the scene picks the room that has it", TypedValueMap.Of(("Scene", TypedValue.Text("GamePlay"))), "new" },
        { "an int32 is not the uint8 of the same number", TypedValueMap.Of(("Type", TypedValue.Int32(1))), null },
        { "a key that is not listed in the lobby never matches", TypedValueMap.Of(("Secret", TypedValue.True)), null },
        { "a private type nobody created", TypedValueMap.Of(("Type", TypedValue.UInt8(2))), null },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void A_random_join_takes_the_oldest_room_whose_lobby_properties_equal_the_filter(string situation, TypedValueMap filter, string? expected)
    {
        // The order of creation is the order of age, so moving these lines would change the
        // expected results.
        _world.InRealtime("c1").Create("old", 4, Lobby(1, "g1", 150));
        _world.InRealtime("c2").Create("tier 1000", 4, Lobby(1, "g1", 1000));
        var secret = Lobby(1, "g1", 150, "GamePlay").Concat([new("Secret", TypedValue.True)]);
        // Secret is a property of this room but is left out of its lobby list, so a filter on it
        // finds nothing even though the value is there.
        _world.InRealtime("c3").Create("new", 4, new TypedValueMap(secret), lobby: ["Type", "Scene", "Gameplay", "TrophyTier"]);
        // Carries the same values as "old" but is invisible, and no row expects it.
        _world.InRealtime("c4").Create("hidden", 4, Lobby(1, "g1", 150), visible: false);
        var joiner = _world.InRealtime("joiner");

        var (room, error) = joiner.TryJoinRandom(filter);

        Assert.Equal(expected, room?.Name);
        // A missing match is an error answer with its own code, not a successful answer without a
        // room.
        Assert.Equal(expected is null ? ServiceErrorCode.NoMatchingRoom : null, error?.Code);
        Assert.True(situation.Length > 0);
    }

    [Fact]
    public void Random_joins_fill_the_oldest_room_before_the_next_and_skip_closed_and_full_ones()
    {
        // The same map serves as the rooms' properties and as the filter, so all three rooms match
        // and only age, space and openness decide.
        var filter = TypedValueMap.Of(("Type", TypedValue.UInt8(1)));
        var first = _world.InRealtime("first");
        first.Create("first", 2, filter);
        _world.InRealtime("second").Create("second", 3, filter);
        _world.InRealtime("third").Create("third", 3, filter);

        var landed = new List<string?>();
        // Each creator occupies a slot, so "first" has one free and "second" two. The first joiner
        // fills "first", the next two fill "second".
        for (var i = 0; i < 3; i++)
        {
            landed.Add(_world.InRealtime("joiner" + i).TryJoinRandom(filter).Room?.Name);
        }

        // Closing comes before leaving, since it needs a member. The leaving then frees a slot in
        // "first", so its being closed is what keeps the late joiner out.
        Support.Calls.Expect<RoomOperationResult>(first.Realtime, (ok, fail) => first.Realtime.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = false }, ok, fail));
        first.Leave();
        landed.Add(_world.InRealtime("late").TryJoinRandom(filter).Room?.Name);

        // "first" holds one joiner and is then closed; "second" fills with two; the next goes on to "third".
        Assert.Equal(["first", "second", "second", "third"], landed);
    }

    [Fact]
    public void Expected_users_hold_their_slots_so_a_random_join_lands_only_where_the_whole_party_fits()
    {
        var filter = TypedValueMap.Of(("Type", TypedValue.UInt8(1)));
        var leader = _world.InRealtime("leader");
        var mate = _world.InRealtime("mate");
        // The leader is inside and the mate's slot is held for him, so two of the four slots are
        // taken and two remain.
        var room = leader.Create("party room", 4, filter, expected: [leader.Id, mate.Id]);
        Assert.Equal([leader.Id, mate.Id], room.ExpectedUsers);

        var trio = _world.InRealtime("trio");
        // The two companions never connect; their ids alone make the request count as a party of
        // three.
        var trioMates = new[] { _world.Player("t2").Id, _world.Player("t3").Id };
        // Three slots are needed and two are free, so the room does not match, although the trio's
        // leader would fit in alone.
        Assert.Equal(ServiceErrorCode.NoMatchingRoom, trio.TryJoinRandom(filter, trioMates).Error?.Code);

        var solo1 = _world.InRealtime("solo1");
        var solo2 = _world.InRealtime("solo2");
        Assert.Equal("party room", solo1.TryJoinRandom(filter).Room?.Name);
        Assert.Equal("party room", solo2.TryJoinRandom(filter).Room?.Name);

        // Three members and the mate's reserved slot fill the room: a stranger is refused, the mate still gets in.
        var stranger = _world.InRealtime("stranger");
        Assert.Equal(ServiceErrorCode.RoomFull, stranger.TryJoin("party room").Error?.Code);
        // The mate's join turns his reservation into a membership, so the count goes from three to
        // four and not beyond the room's size.
        Assert.Equal(4, mate.Join("party room").PlayerCount);
    }

    [Fact]
    public void When_the_master_goes_the_lowest_active_actor_takes_over_and_keeps_it_when_the_old_master_returns()
    {
        var one = _world.InRealtime("one");
        one.Create("r", 4);
        var two = _world.InRealtime("two");
        var three = _world.InRealtime("three");
        two.Join("r");
        three.Join("r");
        // Actor numbers follow the order of joining, which the later checks on "lowest" rely on.
        Assert.Equal([1, 2, 3], three.Room.Members.Select(member => member.ActorNumber));
        Assert.True(one.Room.IsMasterClient);

        one.Leave();
        _world.PumpAll();
        Assert.Equal(2, three.Room.MasterActorNumber);
        Assert.True(two.Room.IsMasterClient);
        Assert.Contains(three.RoomNotices, notice => notice.Kind == RoomChangeKind.MasterChanged && notice.Member!.ActorNumber == 2);

        // A disconnect leaves actor 2 in the room as inactive. He still has the lowest number, but
        // only active members are considered, so actor 3 becomes master.
        two.Realtime.Disconnect();
        _world.PumpAll();
        Assert.True(three.Room.IsMasterClient);
        Assert.True(three.Room.Member(2)!.IsInactive);

        two.ConnectRealtime();
        var back = two.Join("r");
        Assert.Equal(2, back.LocalActorNumber);
        // The returning player has his old number 2 again, lower than 3, yet mastership is not
        // worked out anew when somebody comes back.
        Assert.Equal(3, back.MasterActorNumber);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: after 179 seconds the slot is still held, at
    /// exactly 180 it is gone. The new number is then 4, because 1 to 3 were handed out before and
    /// are not used again.
    /// </summary>
    [Theory]
    [InlineData(179, 2)]
    [InlineData(180, 4)]
    public void A_dropped_member_gets_his_actor_number_back_within_the_time_to_live_and_a_new_one_after(int secondsAway, int actorAfter)
    {
        var host = _world.InRealtime("host");
        host.Create("r", 3);
        var dropped = _world.InRealtime("dropped");
        dropped.Join("r");
        // The third member fills the room and the next line closes it, so within the time limit
        // the dropped player can return only through the slot held for him.
        _world.InRealtime("third").Join("r");
        Support.Calls.Expect<RoomOperationResult>(host.Realtime, (ok, fail) => host.Realtime.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = false }, ok, fail));

        dropped.Realtime.Disconnect();
        dropped.Pump();
        // After the clock moves, the pump lets the host learn what the time away has changed, such
        // as the MemberLeft notice checked below.
        _world.Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        _world.PumpAll();
        dropped.ConnectRealtime();
        if (secondsAway < 180)
        {
            // Full and closed, yet his slot waited for him.
            Assert.Equal(actorAfter, dropped.Join("r").LocalActorNumber);
        }
        else
        {
            Assert.Equal(2, host.Room.PlayerCount);
            Assert.Contains(host.RoomNotices, notice => notice.Kind == RoomChangeKind.MemberLeft && notice.Member!.ActorNumber == 2);
            // Once his slot has expired the player is a newcomer like any other, and newcomers
            // need an open room. The slot he lost provides the space.
            Support.Calls.Expect<RoomOperationResult>(host.Realtime, (ok, fail) => host.Realtime.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = true }, ok, fail));
            Assert.Equal(actorAfter, dropped.Join("r").LocalActorNumber);
        }
    }

    [Fact]
    public void Leaving_for_good_frees_the_slot_at_once_and_a_room_lives_while_it_has_members()
    {
        var host = _world.InRealtime("host");
        host.Create("r", 2);
        var guest = _world.InRealtime("guest");
        guest.Join("r");
        var third = _world.InRealtime("third");

        // Leaving as inactive keeps the slot, so both places count as taken and the third player
        // is refused. After the plain leave further down he gets in without any time passing, as
        // actor 3 because number 2 is not given out again.
        guest.Leave(becomeInactive: true);
        Assert.Equal(ServiceErrorCode.RoomFull, third.TryJoin("r").Error?.Code);
        guest.Join("r");
        guest.Leave();
        Assert.Equal(3, third.Join("r").LocalActorNumber);

        host.Realtime.Disconnect();
        third.Realtime.Disconnect();
        _world.PumpAll();
        // Two inactive members still hold the room and both its slots.
        var later = _world.InRealtime("later");
        Assert.Equal(ServiceErrorCode.RoomFull, later.TryJoin("r").Error?.Code);
        // Both held slots run out at 180 seconds, and a room without members ceases to exist. The
        // same join that was answered with RoomFull is therefore now answered with RoomNotFound.
        _world.Clock.Advance(TimeSpan.FromSeconds(180));
        _world.PumpAll();
        Assert.Equal(ServiceErrorCode.RoomNotFound, later.TryJoin("r").Error?.Code);
    }

    [Fact]
    public void A_lookup_names_the_master_and_the_expected_users_and_a_hidden_room_shows_only_to_those_it_expects()
    {
        var host = _world.InRealtime("host");
        var expected = _world.InRealtime("expected");
        host.Create("hidden", 4, expected: [host.Id, expected.Id], visible: false);
        var stranger = _world.InRealtime("stranger");

        var lookup = Support.Calls.Expect<RoomLookup>(expected.Realtime, (ok, fail) => expected.Realtime.FindRoom(new FindRoomRequest { Name = "hidden" }, ok, fail));
        var refused = Support.Calls.ExpectError<RoomLookup>(stranger.Realtime, (ok, fail) => stranger.Realtime.FindRoom(new FindRoomRequest { Name = "hidden" }, ok, fail));

        Assert.Equal(host.Id, lookup.MasterUserId);
        Assert.Equal([host.Id, expected.Id], lookup.ExpectedUsers);
        // For somebody the room does not expect, a lookup answers as if the room did not exist,
        // while a join by its exact name is answered with NotAllowed.
        Assert.Equal(ServiceErrorCode.RoomNotFound, refused.Code);
        Assert.Equal(ServiceErrorCode.NotAllowed, stranger.TryJoin("hidden").Error?.Code);
        Assert.Equal(2, expected.Join("hidden").LocalActorNumber);
    }

    [Fact]
    public void Rooms_of_another_version_or_region_are_out_of_sight()
    {
        var here = _world.InRealtime("here");
        here.Create("r", 4, TypedValueMap.Of(("Type", TypedValue.UInt8(1))));
        // Taken without a connection because the version has to be changed in the request before
        // connecting.
        var otherVersion = _world.Player("other version");
        Support.Calls.Expect<RealtimeConnectResult>(otherVersion.Realtime, (ok, fail) => otherVersion.Realtime.Connect(otherVersion.RealtimeRequest() with { AppVersion = "146011002" }, ok, fail));
        var otherRegion = _world.InRealtime("other region", "eu");

        Assert.Equal(ServiceErrorCode.RoomNotFound, otherVersion.TryJoin("r").Error?.Code);
        Assert.Equal(ServiceErrorCode.NoMatchingRoom, otherRegion.TryJoinRandom(TypedValueMap.Of(("Type", TypedValue.UInt8(1)))).Error?.Code);
        // The name "r" is in use, but only among rooms of the other version, so it is free here.
        Assert.Equal("r", otherVersion.Create("r", 4).Name);
        // Three players are connected to this world, yet the count is 1: it covers only those who
        // share the client's version and region, the client itself included.
        Assert.Equal(1, here.Realtime.CountOfPlayers);
        Assert.Equal(1, here.Realtime.CountOfPlayersInRooms);
    }

    [Fact]
    public void A_second_connection_of_the_same_player_replaces_the_first_whose_member_goes_inactive()
    {
        var host = _world.InRealtime("host");
        host.Create("r", 4);
        var ann = _world.InRealtime("ann");
        ann.Join("r");
        // Built by hand with Ann's id and ticket, so that two separate clients share one backend
        // session.
        var annAgain = new WorldPlayer("ann", ann.Id, ann.Ticket, _world.World, _world.Backend.Log);

        annAgain.ConnectRealtime();
        _world.PumpAll();

        // The old client is told exactly once, and with the cause, that a newer connection took
        // its place.
        Assert.Equal([DisconnectCause.ReplacedByNewConnection], ann.Disconnects);
        Assert.Equal(RealtimeClientState.Disconnected, ann.Realtime.State);
        Assert.True(host.Room.Member(2)!.IsInactive);
        // The membership belongs to the player and not to the connection, so the new client takes
        // over actor 2.
        Assert.Equal(2, annAgain.Join("r").LocalActorNumber);
    }

    [Fact]
    public void A_room_created_without_a_name_gets_a_guid_and_a_taken_name_is_refused()
    {
        var one = _world.InRealtime("one");
        var two = _world.InRealtime("two");

        var named = one.Create("", 2);
        var clash = Support.Calls.ExpectError<RealtimeRoom>(two.Realtime, (ok, fail) => two.Realtime.CreateRoom(new CreateRoomRequest { Name = named.Name }, ok, fail));

        // Format "D" is the form with hyphens and no braces. Parsing accepts capitals as well, so
        // the lower case is checked separately.
        Assert.True(Guid.TryParseExact(named.Name, "D", out _));
        Assert.Equal(named.Name.ToLowerInvariant(), named.Name);
        Assert.Equal(ServiceErrorCode.RoomNameTaken, clash.Code);
    }

    [Fact]
    public void Answers_and_notices_wait_for_the_pump_and_a_call_in_the_wrong_state_answers_an_error()
    {
        var ann = _world.InRealtime("ann");
        RealtimeRoom? created = null;
        // Called directly, without the helpers that wait for an answer, so that the state between
        // request and answer can be seen: the client is Joining and has no room yet.
        ann.Realtime.CreateRoom(new CreateRoomRequest { Name = "r" }, room => created = room, null);
        Assert.Equal(RealtimeClientState.Joining, ann.Realtime.State);
        Assert.Null(ann.Realtime.CurrentRoom);

        ann.Pump();
        Assert.Equal("r", created?.Name);
        // The callback and CurrentRoom must give the same object, so a caller may keep either one.
        Assert.Same(created, ann.Realtime.CurrentRoom);

        // Both calls are made in a state that does not allow them, and both answer through the
        // failure callback. The client that never connected is told NotInRoom, the same as one
        // that is connected but outside a room.
        var again = Support.Calls.ExpectError<RealtimeRoom>(ann.Realtime, (ok, fail) => ann.Realtime.JoinRoom(new JoinRoomRequest { Name = "r" }, ok, fail));
        var fresh = _world.Player("fresh");
        var notConnected = Support.Calls.ExpectError<RoomOperationResult>(fresh.Realtime, (ok, fail) => fresh.Realtime.SetRoomProperties(new SetRoomPropertiesRequest { Properties = TypedValueMap.Empty }, ok, fail));

        Assert.Equal(ServiceErrorCode.AlreadyInRoom, again.Code);
        Assert.Equal(ServiceErrorCode.NotInRoom, notConnected.Code);
    }
}
