/*
 * Checks the life of a room request, from the argument checks in its factories to the moment its
 * start parameters are in the room. Several game clients share one world, and each hands a request
 * to its own Matchmaking.Run; the world's frames then carry out the joining, the count-down and
 * the calls over chat. The room's properties are the shared state: the master writes the time left
 * and finally the RuntimeConfig, members write TeamConfig_ entries for their parties, and each
 * client's request reads them back. A step that needs another client's room or entry must first
 * wait for it with RunUntil. A request is ready once the parameters are published, which comes
 * when the time is out, the room is full or Start is called.
 */
using Darevev;
using Quillon.Services.Realtime;
using Quillon.Services.Values;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Online;

using Match = Darevev.Match;

/// <summary>Room requests on one world with several game clients: the count-down, the publication, the party table and invitations.</summary>
public sealed class MatchTests : IDisposable
{
    private const string Gameplay = "gameplay-1";

    private readonly OnlineTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The seed of 42 marks these start parameters, so a test can recognise them when they arrive
    /// at another client. Type, gameplay and the 150 must agree with Random below, or its search
    /// would not find the room.
    /// </summary>
    private static Match Create(string room, byte maxPlayers, int timeout, string[]? expected = null, EMatchType type = EMatchType.Quick) =>
        Match.Create(type, room, "GamePlay", "Level", Gameplay, EDifficulty.Normal, 150, new RuntimeConfig { Seed = 42 }, maxPlayers, 0, expected, timeout, closeWhenReady: true);

    /// <summary>
    /// Empty scene and level and difficulty None mean no preference, so they are left out of the
    /// search and taken from the room that is found.
    /// </summary>
    private static Match Random(string[]? expected = null) => Match.JoinRandom(EMatchType.Quick, "", "", Gameplay, EDifficulty.None, 150, expected, ftue: false);

    /// <summary>
    /// Each row spoils one argument of an otherwise usable call and gives the name expected in the
    /// error. In the last row the gameplay is empty too, yet the type is the one named.
    /// </summary>
    public static TheoryData<string, Func<Match>> BadArguments => new()
    {
        { "type", () => Match.Create(EMatchType.None, "", "GamePlay", "Level", Gameplay, EDifficulty.Normal, 0, new RuntimeConfig(), 4, 0, null, 10, true) },
        { "scene", () => Match.Create(EMatchType.Quick, "", "", "Level", Gameplay, EDifficulty.Normal, 0, new RuntimeConfig(), 4, 0, null, 10, true) },
        { "level", () => Match.Create(EMatchType.Quick, "", "GamePlay", "", Gameplay, EDifficulty.Normal, 0, new RuntimeConfig(), 4, 0, null, 10, true) },
        { "gameplay", () => Match.Create(EMatchType.Quick, "", "GamePlay", "Level", "", EDifficulty.Normal, 0, new RuntimeConfig(), 4, 0, null, 10, true) },
        { "difficulty", () => Match.Create(EMatchType.Quick, "", "GamePlay", "Level", Gameplay, EDifficulty.None, 0, new RuntimeConfig(), 4, 0, null, 10, true) },
        { "runtimeConfig", () => Match.Create(EMatchType.Quick, "", "GamePlay", "Level", Gameplay, EDifficulty.Normal, 0, null, 4, 0, null, 10, true) },
        { "maxPlayers", () => Match.Create(EMatchType.Quick, "", "GamePlay", "Level", Gameplay, EDifficulty.Normal, 0, new RuntimeConfig(), 0, 0, null, 10, true) },
        { "room", () => Match.Join(EMatchType.Quick, "", null) },
        { "type", () => Match.JoinRandom(EMatchType.None, "", "", "", EDifficulty.None, 0, null, false) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_factory_refuses_the_first_bad_argument_by_its_name(string argument, Func<Match> make)
    {
        // The exact type is required, so an ArgumentNullException for the null config would fail
        // the case.
        var error = Assert.Throws<ArgumentException>(make);

        // The name is the whole message, not the ParamName of the exception.
        Assert.Equal(argument, error.Message);
    }

    [Fact]
    public void An_empty_room_name_is_accepted_and_a_first_time_random_join_records_three_players()
    {
        var created = Create("", 4, 10);
        var ftue = Match.JoinRandom(EMatchType.Quick, "", "", Gameplay, EDifficulty.None, Quillon.Game.App.Records.PlayerJSON.TROPHY_TIER_FTUE, null, ftue: true);

        Assert.Equal("", created.Room);
        Assert.Equal(EMatchmakingMode.Create, created.Mode);
        Assert.False(created.IsReady);
        // No player count was passed; the three come from the first-time flag alone.
        Assert.Equal(3, ftue.MaxPlayers);
    }

    [Fact]
    public void A_random_join_without_scene_level_and_difficulty_finds_a_room_created_with_them()
    {
        var host = _world.Connected("host");
        var joiner = _world.Connected("joiner");
        var random = Random();

        // Scene, level and difficulty are missing from the filter; as empty values in it they
        // would match no room created with real ones.
        Assert.Equal(["Type", "Gameplay", "TrophyTier"], random.GetExpectedRoomProperties().Keys);
        host.Matchmaking.Run(Create("R", 4, 10));
        // The room must exist before the joiner searches, otherwise there would be nothing for him
        // to find.
        _world.RunUntil(() => host.Room is not null, 5);
        joiner.Matchmaking.Run(random);
        _world.RunUntil(() => joiner.Room is not null, 5);

        Assert.Equal("R", joiner.Room!.Name);
        Assert.Equal("R", random.Room);
        // The room's name is known on joining, but the scene is read from the room's properties
        // and may take some more frames.
        _world.RunUntil(() => random.Scene == "GamePlay", 1);
        Assert.Equal(EDifficulty.Normal, random.Difficulty);
    }

    /// <summary>
    /// With fillAt -1 the room stays at two of four players and the count runs down to 0. With 6,
    /// two more players join when the count shows 6, so 6 is the last number written before the
    /// publication.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 6)]
    public void The_master_counts_down_once_a_second_and_publishes_when_the_time_out_is_0_or_the_room_is_full(int fillAt, int lastCount)
    {
        var master = _world.Connected("master");
        var others = Enumerable.Range(1, 3).Select(i => _world.Connected("p" + i)).ToList();
        var writes = new List<(double Time, int Actor, TypedValueMap Changed)>();
        // Records each property change as the master's client sees it, with the time and the actor
        // who wrote it.
        master.Client.RoomChanged += notice =>
        {
            if (notice.Kind == RoomChangeKind.PropertiesChanged)
            {
                writes.Add((_world.Host.Engine.Time.UnscaledElapsed, notice.Member!.ActorNumber, notice.Changed));
            }
        };
        master.Matchmaking.Run(Create("R", 4, 10));
        _world.RunUntil(() => master.Room is not null, 5);
        others[0].Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));

        var filled = false;
        _world.RunUntil(() =>
        {
            // The condition runs again every frame, so the flag keeps the two joins from being
            // started more than once.
            if (!filled && fillAt >= 0 && master.Matchmaking.CurrentMatch!.Timeout == fillAt)
            {
                filled = true;
                others[1].Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));
                others[2].Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));
            }

            return master.Matchmaking.CurrentMatch!.IsReady && others[0].Matchmaking.CurrentMatch!.IsReady;
        }, 20);

        // A count-down write changes Timeout and nothing else. The publication also sets Timeout,
        // but together with other properties, so it is not counted here.
        var countDown = writes.Where(write => write.Changed.Count == 1 && write.Changed.ContainsKey("Timeout")).ToList();
        var publication = Assert.Single(writes, write => write.Changed.ContainsKey("RuntimeConfig"));
        // Actor 1 is the creator and master; nobody else may write any property in this test.
        Assert.All(writes, write => Assert.Equal(1, write.Actor));
        // From a time of 10 the first number written is 9. Range(0, 10) reversed gives 9 down to
        // 0, and Range(6, 4) reversed gives 9, 8, 7, 6.
        Assert.Equal(Enumerable.Range(lastCount, 10 - lastCount).Reverse().Select(TypedValue.Int32), countDown.Select(write => write.Changed["Timeout"]));
        // Two numbers are never less than a second apart, apart from rounding, and at most two
        // frames late.
        Assert.All(countDown.Zip(countDown.Skip(1)), pair => Assert.InRange(pair.Second.Time - pair.First.Time, 1.0 - 1e-6, 1.0 + 2 * OnlineTestWorld.FrameSeconds));
        // The publication sets the time to 0 even when a full room ended the count early.
        Assert.Equal(TypedValue.Int32(0), publication.Changed["Timeout"]);
        Assert.Equal(42, master.Matchmaking.CurrentMatch!.RuntimeConfig!.Seed);
        // The other player never had the config in his own request, so this seed came to him
        // through the room.
        Assert.Equal(42, others[0].Matchmaking.CurrentMatch!.RuntimeConfig!.Seed);
    }

    [Fact]
    public void A_member_who_is_not_master_never_writes_the_count_down_or_the_parameters_and_is_ready_only_once_they_are_in_his_room()
    {
        var master = _world.Connected("master");
        // Room for two, so the member's joining fills it and the parameters can follow without the
        // count reaching its end.
        master.Matchmaking.Run(Create("R", 2, 3));
        _world.RunUntil(() => master.Room is not null, 5);
        var writers = new List<int>();
        master.Client.RoomChanged += notice =>
        {
            if (notice.Kind == RoomChangeKind.PropertiesChanged && (notice.Changed.ContainsKey("Timeout") || notice.Changed.ContainsKey("RuntimeConfig")))
            {
                writers.Add(notice.Member!.ActorNumber);
            }
        };
        var member = _world.Connected("member");
        member.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));

        _world.RunUntil(() =>
        {
            // The check sits inside the condition to catch the very frame in which the member
            // first reports ready; a check after the wait could miss parameters that came later
            // than the flag.
            if (member.Matchmaking.CurrentMatch?.IsReady == true)
            {
                Assert.True(member.Room!.Properties.ContainsKey("RuntimeConfig"));
                return true;
            }

            return false;
        }, 10);

        Assert.False(member.Room!.IsMasterClient);
        // Without this, the check on all writers would also pass if nothing had been written.
        Assert.NotEmpty(writers);
        Assert.All(writers, actor => Assert.Equal(1, actor));
        Assert.Equal(TypedValue.Int32(0), member.Room.Properties["Timeout"]);
    }

    [Fact]
    public void Two_parties_of_two_and_a_solo_player_each_party_ends_with_one_leader_and_the_solo_player_with_no_row()
    {
        var a = _world.Connected("a");
        var b = _world.Connected("b");
        var c = _world.Connected("c");
        var d = _world.Connected("d");
        var solo = _world.Connected("solo");
        foreach (var player in new[] { a, b, c, d, solo })
        {
            // Missing party members are called over chat, so everyone needs a connection there.
            player.Chat.Connect(player.Id);
        }

        // With 60 s on the clock, a room that is ready within seconds can only have been filled by
        // its fifth player.
        a.Matchmaking.Run(Create("R", 5, 60, [a.Id, b.Id]));
        _world.RunUntil(() => a.Room is not null, 5);
        b.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", [a.Id, b.Id]));
        c.Matchmaking.Run(Random([c.Id, d.Id]));
        _world.RunUntil(() => c.Room is not null && b.Room is not null, 5);

        // The master calls the missing party member over chat; he follows the call.
        _world.RunUntil(() => d.Received.Any(message => message.Type == "Join" && message.Sender == a.Id), 3);
        d.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", [c.Id, d.Id]));
        // All the party entries must be in the room before the solo player takes the last place,
        // since a full room is published at once and a late entry would be missing from the table.
        _world.RunUntil(() => d.Room is not null && new[] { b, c, d }.All(member => a.Room!.Properties.ContainsKey("TeamConfig_" + member.Id)), 5);
        solo.Matchmaking.Run(Random());
        _world.RunUntil(() => a.Matchmaking.CurrentMatch!.IsReady && solo.Matchmaking.CurrentMatch?.IsReady == true, 5);

        var rows = a.Matchmaking.CurrentMatch!.RuntimeConfig!.UserConfigs!.ToDictionary(row => row.UserID!, row => row.LeaderID);
        Assert.Equal(4, rows.Count);
        Assert.Equal(rows[a.Id], rows[b.Id]);
        // Either member may be the leader; what counts is that both rows name the same one and
        // that he belongs to the party.
        Assert.Contains(rows[a.Id], new[] { a.Id, b.Id });
        Assert.Equal(rows[c.Id], rows[d.Id]);
        Assert.Contains(rows[c.Id], new[] { c.Id, d.Id });
        // A player without a party gets no row at all, not one naming himself.
        Assert.DoesNotContain(solo.Id, rows.Keys);
        // The solo player wrote none of this, so an equal table shows that everybody starts from
        // the same published parties.
        Assert.Equal(rows, solo.Matchmaking.CurrentMatch!.RuntimeConfig!.UserConfigs!.ToDictionary(row => row.UserID!, row => row.LeaderID));
    }

    [Fact]
    public void A_party_leader_in_a_strangers_room_calls_his_own_missing_member_himself()
    {
        var stranger = _world.Connected("stranger");
        var leader = _world.Connected("leader");
        var member = _world.Connected("member");
        foreach (var player in new[] { stranger, leader, member })
        {
            player.Chat.Connect(player.Id);
        }

        _world.RunUntil(() => leader.Chat.IsConnected && member.Chat.IsConnected, 5);
        // The party is a chat team, separate from the room. Both sides must see each other in it
        // before matchmaking begins, hence the waits after Create and Join.
        leader.Team.Create("PARTY", 3, false);
        _world.RunUntil(() => leader.Team.IsLeader, 5);
        member.Team.Join("PARTY", 3, false);
        _world.RunUntil(() => leader.Team.Players.Contains(member.Id) && member.Team.LeaderID == leader.Id, 5);
        stranger.Matchmaking.Run(Create("R", 4, 60));
        _world.RunUntil(() => stranger.Room is not null, 5);

        leader.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", [leader.Id, member.Id]));
        // The call must come from the leader; one from the stranger, who is the master here, does
        // not satisfy the wait.
        _world.RunUntil(() => member.Received.Any(message => message.Type == "Join" && message.Sender == leader.Id), 5);

        Assert.True(stranger.Room!.IsMasterClient);
        // The leader is an ordinary member of the room, so calling one's own party does not depend
        // on being master.
        Assert.False(leader.Room!.IsMasterClient);
    }

    [Fact]
    public void A_party_entry_naming_a_player_outside_the_writers_party_does_not_put_him_under_the_writer()
    {
        var a = _world.Connected("a");
        var b = _world.Connected("b");
        var c = _world.Connected("c");
        a.Matchmaking.Run(Create("R", 3, 60));
        _world.RunUntil(() => a.Room is not null, 5);

        // b names the solo player c in his own entry; c, who never joined b's party, writes none.
        b.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", [b.Id, c.Id]));
        _world.RunUntil(() => a.Room!.Properties.ContainsKey("TeamConfig_" + b.Id), 5);
        // C takes the third and last place, which makes the room ready long before its 60 s are
        // over.
        c.Matchmaking.Run(Random());
        _world.RunUntil(() => a.Matchmaking.CurrentMatch!.IsReady && c.Matchmaking.CurrentMatch?.IsReady == true, 10);

        var rows = a.Matchmaking.CurrentMatch!.RuntimeConfig!.UserConfigs!.ToDictionary(row => row.UserID!, row => row.LeaderID);
        Assert.Equal("R", c.Room!.Name);
        Assert.DoesNotContain(c.Id, rows.Keys);
        // With the foreign name dropped, b's party is b alone, and he leads it himself.
        Assert.Equal(b.Id, rows[b.Id]);
        // The dropped name is reported in the log with the id it names.
        Assert.Contains(_world.LogText, line => line.Contains("names " + c.Id, StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_party_table_generator_the_rooms_party_entries_are_left_out()
    {
        var a = _world.Connected("a");
        var b = _world.Connected("b");
        var request = Create("R", 2, 60, [a.Id, b.Id]);
        // Has to be set before the request runs. Its row names users who are not in the room, so
        // it cannot be mistaken for one made from the entries of a and b.
        request.GenerateUserConfigs = () => [new UserConfig { UserID = "x", LeaderID = "y" }];
        a.Matchmaking.Run(request);
        _world.RunUntil(() => a.Room is not null, 5);
        b.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", [a.Id, b.Id]));

        // The matchmaking works on the request object itself, so the test can watch it directly.
        _world.RunUntil(() => request.IsReady, 10);

        var row = Assert.Single(request.RuntimeConfig!.UserConfigs!);
        Assert.Equal(("x", "y"), (row.UserID, row.LeaderID));
    }

    [Fact]
    public void A_member_who_leaves_and_a_user_who_declines_are_ignored_and_no_longer_invited_while_a_decline_for_another_room_changes_nothing()
    {
        var master = _world.Connected("master");
        var leaver = _world.Connected("leaver");
        var decliner = _world.Connected("decliner");
        var waited = _world.Connected("waited");
        foreach (var player in new[] { master, leaver, decliner, waited })
        {
            player.Chat.Connect(player.Id);
        }

        // Four places of which no more than two are ever taken, and 60 s on the clock, so the
        // request keeps waiting and inviting throughout the test.
        master.Matchmaking.Run(Create("R", 4, 60, [master.Id, leaver.Id, decliner.Id, waited.Id]));
        _world.RunUntil(() => master.Room is not null && new[] { master, leaver, decliner, waited }.All(player => player.Chat.IsConnected), 5);
        leaver.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));
        _world.RunUntil(() => leaver.Room is not null, 5);
        leaver.Matchmaking.Leave();
        // A decline names the room it answers, so this one must leave the decliner invited.
        decliner.Chat.SendMessage(MatchmakingMessage.Decline.Get(master.Id, "another room"));
        _world.Run(2);
        Assert.False(master.Matchmaking.CurrentMatch!.IsPlayerIgnored(decliner.Id));
        decliner.Chat.SendMessage(MatchmakingMessage.Decline.Get(master.Id, "R"));
        // Leaving and declining both end in the same ignored state, which IsPlayerIgnored shows.
        _world.RunUntil(() => master.Matchmaking.CurrentMatch!.IsPlayerIgnored(leaver.Id) && master.Matchmaking.CurrentMatch.IsPlayerIgnored(decliner.Id) && leaver.Room is null, 5);
        // Lets calls already on their way arrive, so that the lists cleared next catch only
        // invitations sent afterwards.
        _world.Run(1.1);
        foreach (var player in new[] { leaver, decliner, waited })
        {
            player.Received.Clear();
        }

        _world.Run(3);

        Assert.Empty(leaver.Received);
        Assert.Empty(decliner.Received);
        // The one who is still awaited is called about once a second: three in three seconds, give
        // or take one at the edges.
        Assert.InRange(waited.Received.Count(message => message.Type == "Join" && message.Sender == master.Id), 2, 4);
    }

    [Fact]
    public void Once_the_creators_room_holds_two_players_the_request_joins_by_name_and_a_lost_connection_comes_back_to_the_same_actor()
    {
        var creator = _world.Connected("creator");
        creator.Matchmaking.Run(Create("R", 4, 60));
        _world.RunUntil(() => creator.Room is not null, 5);
        Assert.Equal(EMatchmakingMode.Create, creator.Matchmaking.CurrentMatch!.Mode);
        var guest = _world.Connected("guest");
        guest.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));
        // The switch from Create to Join matters for the reconnect: the room now exists with a
        // guest in it, so creating it again by that name would be wrong.
        _world.RunUntil(() => creator.Matchmaking.CurrentMatch!.Mode == EMatchmakingMode.Join, 5);

        creator.Client.Disconnect();
        _world.RunUntil(() => creator.Room is not null, 20);

        // Actor 1 with a player count of 2 means that the creator took back his own place; as a
        // newcomer he would have had another number.
        Assert.Equal(1, creator.Room!.LocalActorNumber);
        Assert.Equal(2, creator.Room.PlayerCount);
    }

    [Fact]
    public void The_start_parameters_are_written_once_so_a_new_master_cannot_publish_a_second_set()
    {
        var first = _world.Connected("first");
        var second = _world.Connected("second");
        first.Matchmaking.Run(Create("R", 4, 60));
        _world.RunUntil(() => first.Room is not null, 5);
        second.Matchmaking.Run(Match.Join(EMatchType.Quick, "R", null));
        // Waits until the second client has read the room's properties into its request, as it
        // will have to act as master later.
        _world.RunUntil(() => second.Room is not null && second.Matchmaking.CurrentMatch!.Scene == "GamePlay", 5);
        // Start publishes at once, although the room holds two of four players and the clock has
        // barely run.
        first.Matchmaking.CurrentMatch!.Start();
        _world.RunUntil(() => second.Matchmaking.CurrentMatch!.IsReady, 2);
        var published = second.Room!.Properties["RuntimeConfig"];

        // Once the first master leaves, the second becomes master and is then in a position to try
        // a publication of his own.
        first.Client.LeaveRoom(new LeaveRoomRequest(), null, null);
        _world.RunUntil(() => second.Room!.IsMasterClient, 2);
        second.Matchmaking.CurrentMatch!.Start();
        _world.Run(0.5);

        // The second Start leaves the first set in place, so players who already read it and those
        // who read it later start alike.
        Assert.Equal(published, second.Room!.Properties["RuntimeConfig"]);
        // The refused write is not silent: the log names both the result and the property.
        Assert.Contains(_world.LogText, line => line.Contains("NotAllowed", StringComparison.Ordinal) && line.Contains("RuntimeConfig", StringComparison.Ordinal));
    }
}
