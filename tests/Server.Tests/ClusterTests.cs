/*
 * Runs a host inside the test process and plays through whole stories with real clients against
 * it: a four-player match, access to hidden rooms, refused logins, a restart, and the backend and
 * clubs calls. Tests get clients from Player, or from Ready when they also need login, realtime
 * and chat, and both register them for disposal before the host. Clients take in news when pumped,
 * so a test that waits for something another player did pumps the client that should see it. Play
 * does this for the relay session, and Await serves the one test that uses a bare connection.
 */
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Network.Client;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Values;

namespace Quillon.Server.Tests;

/// <summary>The host in the test process on loopback, and game clients on real sockets: rooms, chat, properties, the relay, refusals and a restart.</summary>
public sealed class ClusterTests : IAsyncLifetime
{
    /// <summary>
    /// Used both as a room's properties and as the filter of the random joins. It works as a filter
    /// because the rooms also list "mode" in LobbyProperties, so the two must change together.
    /// </summary>
    private static readonly TypedValueMap Lobby = TypedValueMap.Of(("mode", TypedValue.Int32(7)));
    /// <summary>
    /// Clients still to be disposed. A test that disposes one itself takes it out of the list.
    /// </summary>
    private readonly List<NetPlayer> _players = [];
    private HostFixture _host = null!;

    public async Task InitializeAsync() => _host = await HostFixture.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var player in _players)
        {
            player.Dispose();
        }

        await _host.DisposeAsync();
    }

    [Fact]
    public void Four_clients_log_in_meet_in_a_room_chat_write_properties_and_play_a_relay_session()
    {
        // ToArray makes the clients once. Left lazy, each pass over the sequence would create and
        // log in four new ones.
        var players = Enumerable.Range(0, 4).Select(i => Ready("player" + i)).ToArray();
        var master = players[0];
        master.Expect<RealtimeRoom>((ok, fail) => master.Realtime.CreateRoom(new CreateRoomRequest
        {
            Name = "cluster",
            Options = new RoomOptions { MaxPlayers = 4, Plugins = [LockstepRelayPlugin.PluginName], CustomProperties = Lobby, LobbyProperties = ["mode"] },
        }, ok, fail));
        // The guests join one after another, each waiting for its answer. The member order checked
        // below relies on this.
        foreach (var guest in players.Skip(1))
        {
            var room = guest.Expect<RealtimeRoom>((ok, fail) => guest.Realtime.JoinRandomRoom(new JoinRandomRoomRequest { ExpectedProperties = Lobby }, ok, fail));
            Assert.Equal("cluster", room.Name);
        }

        // The guests' answers tell the master nothing, so it has to be pumped until it has heard
        // of the joins itself.
        master.PumpUntil(() => master.Realtime.CurrentRoom?.PlayerCount == 4, "the room filling");
        Assert.Equal(players.Select(p => p.Id), master.Realtime.CurrentRoom!.Members.Select(m => m.UserId));

        // Chat: the host stamps every sender.
        foreach (var player in players)
        {
            // All four subscribe before the single publish, so none can miss the line by coming
            // late.
            player.Expect<ChatSubscribeResult>((ok, fail) => player.Chat.Subscribe(new ChatSubscribeRequest { Channel = "cluster-chat", Options = new ChatChannelOptions() }, ok, fail));
        }

        players[2].Expect<ChatPublishResult>((ok, fail) => players[2].Chat.Publish(new ChatPublishRequest { Channel = "cluster-chat", Payload = TypedValue.Text("hello") }, ok, fail));
        foreach (var player in players)
        {
            player.PumpUntil(() => player.ChannelMessages.Any(m => m.Message.Payload.AsText == "hello"), "the chat line");
            // Single also fails if the line was delivered twice. The request names no sender, so
            // the id must have been put on by the host.
            Assert.Equal(players[2].Id, player.ChannelMessages.Single(m => m.Message.Payload.AsText == "hello").Message.Sender);
        }

        // Properties: every member sees what is written; the room's rules hold over the network.
        Assert.Null(master.TryWrite(TypedValueMap.Of(("Timeout", TypedValue.Int32(5)))).Error);
        // The write was answered to the master. Another member is pumped here to show that the
        // change also reaches those who did not make it.
        players[3].PumpUntil(() => players[3].Realtime.CurrentRoom?.Properties.ContainsKey("Timeout") == true, "the property");
        // Player 1 is not the master, so the runtime config is closed to it, and so is another
        // player's TeamConfig_ key. Its own TeamConfig_ key is accepted, which shows that the rule
        // looks at the id in the key.
        Assert.Equal(ServiceErrorCode.NotAllowed, players[1].TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([1])))).Error?.Code);
        Assert.Equal(ServiceErrorCode.NotAllowed, players[1].TryWrite(TypedValueMap.Of(("TeamConfig_" + players[2].Id, TypedValue.TextArray(["x"])))).Error?.Code);
        Assert.Null(players[1].TryWrite(TypedValueMap.Of(("TeamConfig_" + players[1].Id, TypedValue.TextArray([players[1].Id])))).Error);

        // The relay: the master's publication opens it, every member's link is his own UDP link.
        Assert.Null(master.TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([1, 2, 3])))).Error);
        // Each runner uses the link of its own player's room. The byte 10 + i marks whose input it
        // is, so player 0 sends 10 and player 3 sends 13.
        var runners = players.Select((p, i) => new RelayRunner(Assert.IsType<UdpRelayLink>(p.Realtime.CurrentRoom!.RelayLink), (byte)(10 + i))).ToArray();
        foreach (var runner in runners)
        {
            runner.Hello();
        }

        Play(players, runners, 60);

        // The session starts as soon as every runner is in; its first ticks may be confirmed before the first inputs came.
        for (var tick = 20; tick <= 60; tick++)
        {
            foreach (var runner in runners)
            {
                // A confirmed tick holds one byte per player in join order. Play waits only for
                // tick 60, so the lookup also proves that none from 20 on was skipped: a missing
                // key would throw.
                Assert.Equal(new byte[] { 10, 11, 12, 13 }, runner.Sets[tick]);
            }
        }

        // The log must contain neither the session ticket nor the app id, after a run that used
        // login, rooms, chat and relay.
        Assert.DoesNotContain(master.Login!.SessionTicket, _host.Log.AllText);
        Assert.DoesNotContain(NetPlayer.AppId, _host.Log.AllText);
    }

    [Fact]
    public void A_hidden_room_takes_by_name_only_its_expected_users()
    {
        var host = Ready("host");
        var friend = Ready("friend");
        var stranger = Ready("stranger");
        host.Expect<RealtimeRoom>((ok, fail) => host.Realtime.CreateRoom(new CreateRoomRequest
        {
            Name = "hidden",
            ExpectedUsers = [friend.Id],
            Options = new RoomOptions { MaxPlayers = 3, IsVisible = false },
        }, ok, fail));

        // The stranger has the right name and is still refused. FindRoom goes further and answers
        // as if there were no such room, while the friend, listed in ExpectedUsers, gets in with
        // the same request.
        var refused = stranger.Run<RealtimeRoom>((ok, fail) => stranger.Realtime.JoinRoom(new JoinRoomRequest { Name = "hidden" }, ok, fail));
        Assert.Equal(ServiceErrorCode.NotAllowed, refused.Error?.Code);
        Assert.Equal(ServiceErrorCode.RoomNotFound, stranger.Run<RoomLookup>((ok, fail) => stranger.Realtime.FindRoom(new FindRoomRequest { Name = "hidden" }, ok, fail)).Error?.Code);
        Assert.Equal("hidden", friend.Expect<RealtimeRoom>((ok, fail) => friend.Realtime.JoinRoom(new JoinRoomRequest { Name = "hidden" }, ok, fail)).Name);
    }

    [Theory]
    [InlineData("00000", false)]   // the placeholder id before the login answer
    [InlineData(null, true)]       // his own id with another ticket
    public void A_placeholder_id_or_a_bad_ticket_is_refused(string? playerId, bool badTicket)
    {
        var player = Player("refused");
        player.LogIn("device-refused");

        // The connection is already logged in, so the refusal must come from the id or ticket
        // inside the connect request.
        var answer = player.Run<RealtimeConnectResult>((ok, fail) => player.Realtime.Connect(player.RealtimeRequest(playerId, badTicket ? new string('A', 64) : null), ok, fail));

        Assert.Equal(ServiceErrorCode.NotAuthenticated, answer.Error?.Code);
    }

    [Fact]
    public void Before_a_login_only_logins_pass_and_an_authentication_with_a_bad_ticket_is_refused()
    {
        var other = Player("other");
        other.LogIn("device-other");
        // A bare connection that has not logged in. It is not in _players, so the finally block
        // has to dispose it.
        var fresh = new ServiceConnection("127.0.0.1", _host.Host.ServicesEndPoint.Port);
        try
        {
            // The request carries a valid player's id and ticket. It is refused because this
            // connection has not authenticated yet.
            var before = Await<RealtimeSessionInfoProbe>(answer => fresh.Call(Services.Network.ServiceOperations.RealtimeConnect, other.RealtimeRequest(), outcome => answer(new(outcome.Error))));
            Assert.Equal(ServiceErrorCode.NotAuthenticated, before.Error?.Code);

            // The ticket is real but the id is not its owner's, so the two must be checked as a
            // pair.
            var bad = Await<RealtimeSessionInfoProbe>(answer => fresh.Call(Services.Network.ServiceOperations.Authenticate, new Services.Network.Bodies.AuthenticateRequest("00000", other.Login!.SessionTicket), outcome => answer(new(outcome.Error))));
            Assert.Equal(ServiceErrorCode.NotAuthenticated, bad.Error?.Code);

            // The same connection succeeds with the matching pair, so the two refusals before it
            // did not shut it out.
            var good = Await<RealtimeSessionInfoProbe>(answer => fresh.Call(Services.Network.ServiceOperations.Authenticate, new Services.Network.Bodies.AuthenticateRequest(other.Id, other.Login!.SessionTicket), outcome => answer(new(outcome.Error))));
            Assert.Null(good.Error);
        }
        finally
        {
            fresh.Dispose();
        }
    }

    [Fact]
    public async Task After_a_restart_on_the_same_folder_accounts_party_channel_properties_and_chat_history_are_back()
    {
        var leader = Player("leader");
        var first = leader.LogIn("device-leader");
        leader.ConnectChat();
        var policy = new ChatChannelOptions { MaxSubscribers = 4, WritePolicy = new ChannelWritePolicy { OwnerKey = "TeamLeader" } };
        leader.Expect<ChatSubscribeResult>((ok, fail) => leader.Chat.Subscribe(new ChatSubscribeRequest { Channel = "PARTY1", Options = policy }, ok, fail));
        // The write policy names the property TeamLeader as its owner key, so the leader's own id
        // is stored there before the publish.
        leader.Expect<ChatPropertiesResult>((ok, fail) => leader.Chat.SetChannelProperties(new ChatSetPropertiesRequest { Channel = "PARTY1", Properties = TypedValueMap.Of(("TeamLeader", TypedValue.Text(leader.Id))) }, ok, fail));
        leader.Expect<ChatPublishResult>((ok, fail) => leader.Chat.Publish(new ChatPublishRequest { Channel = "PARTY1", Payload = TypedValue.Text("before the restart") }, ok, fail));
        // The leader's connection is ended before the restart. Removing it from the list keeps
        // DisposeAsync from disposing it a second time.
        leader.Dispose();
        _players.Remove(leader);

        await _host.RestartAsync();

        var back = Player("leader again");
        // A new client with the same device id must get the same account, which shows that
        // accounts outlive the host.
        Assert.Equal(first.PlayFabId, back.LogIn("device-leader").PlayFabId);
        back.ConnectChat();
        // JoinOnly with Created false shows that the channel was found and not made anew, which
        // would have hidden a loss.
        var channel = back.Expect<ChatSubscribeResult>((ok, fail) => back.Chat.Subscribe(new ChatSubscribeRequest { Channel = "PARTY1", HistoryCount = -1, Options = policy, JoinOnly = true }, ok, fail));
        Assert.False(channel.Created);
        Assert.Equal(first.PlayFabId, channel.Channel.Properties["TeamLeader"].AsText);
        // The subscribe answer is checked first, but the old line comes in as a channel message,
        // so the client has to be pumped for it.
        back.PumpUntil(() => back.ChannelMessages.Any(), "the kept chat line");
        var kept = Assert.Single(back.ChannelMessages).Message;
        Assert.Equal("before the restart", kept.Payload.AsText);
        Assert.True(kept.FromHistory);
    }

    [Fact]
    public void The_backends_account_social_and_group_calls_and_the_clubs_calls_travel_unchanged()
    {
        var one = Player("one");
        var two = Player("two");
        one.LogIn("device-one");
        two.LogIn("device-two");

        one.Expect<Services.Backend.UpdateUserDataResult>((ok, fail) => one.Backend.UpdateUserData(new Services.Backend.UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { ["Trophies"] = "40", ["Gone"] = null },
            Permission = Services.Backend.UserDataPermission.Public,
        }, ok, fail));
        // Read by the other player, which works because the data was written with public
        // permission.
        var read = two.Expect<Services.Backend.GetUserDataResult>((ok, fail) => two.Backend.GetUserData(new Services.Backend.GetUserDataRequest { PlayFabId = one.Id }, ok, fail));
        Assert.Equal("40", read.Data["Trophies"].Value);
        // The time must still be marked as UTC after its trip over the network; a lost kind would
        // shift later conversions.
        Assert.Equal(DateTimeKind.Utc, read.Data["Trophies"].LastUpdatedUtc.Kind);

        one.Expect<Services.Backend.AddFriendResult>((ok, fail) => one.Backend.AddFriend(new Services.Backend.AddFriendRequest { FriendPlayFabId = two.Id }, ok, fail));
        var friends = one.Expect<Services.Backend.GetFriendsListResult>((ok, fail) => one.Backend.GetFriendsList(new Services.Backend.GetFriendsListRequest(), ok, fail));
        Assert.Equal(two.Id, Assert.Single(friends.Friends).FriendPlayFabId);
        Assert.Equal(ServiceErrorCode.UsersAlreadyFriends, one.Run<Services.Backend.AddFriendResult>((ok, fail) => one.Backend.AddFriend(new Services.Backend.AddFriendRequest { FriendPlayFabId = two.Id }, ok, fail)).Error?.Code);

        var group = one.Expect<Services.Backend.Groups.CreateGroupResult>((ok, fail) => one.Backend.CreateGroup(new Services.Backend.Groups.CreateGroupRequest { GroupName = "Netters" }, ok, fail));
        var membership = one.Expect<Services.Backend.Groups.ListMembershipResult>((ok, fail) => one.Backend.ListMembership(new Services.Backend.Groups.ListMembershipRequest { Entity = new Services.Backend.Groups.EntityKey(one.Id, "title_player_account") }, ok, fail));
        Assert.Equal(group.Group, Assert.Single(membership.Groups).Group);

        // Prize codes and claims: the backend decides, once per account, and says which rule paid.
        var redeem = new Services.Backend.RedeemCouponRequest { CatalogVersion = "1", CouponCode = "ploverkit" };
        var redeemed = one.Expect<Services.Backend.RedeemCouponResult>((ok, fail) => one.Backend.RedeemCoupon(redeem, ok, fail));
        // The code was sent in lower case and comes back as PLOVERKIT, so matching ignores case
        // and the answer gives the configured spelling.
        Assert.Equal((Services.Backend.CouponPath.FirstConfiguredCode, "PLOVERKIT", "mvpBag"), (redeemed.Path, redeemed.Code, Assert.Single(redeemed.GrantedItems).ItemId));
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, one.Run<Services.Backend.RedeemCouponResult>((ok, fail) => one.Backend.RedeemCoupon(redeem, ok, fail)).Error?.Code);
        var channel = new Services.Backend.ClaimRewardRequest { Kind = Services.Backend.RewardClaimKind.ChannelGold, Key = "Twitch" };
        Assert.Equal("gold5", Assert.Single(one.Expect<Services.Backend.ClaimRewardResult>((ok, fail) => one.Backend.ClaimReward(channel, ok, fail)).GrantedItems).ItemId);
        Assert.Equal(ServiceErrorCode.AlreadyClaimed, one.Run<Services.Backend.ClaimRewardResult>((ok, fail) => one.Backend.ClaimReward(channel, ok, fail)).Error?.Code);
        // The receipt is issued for player one directly on the host's backend, in the same
        // process. Player two tries it first and is refused, then player one claims it, so a
        // failed try by someone else does not use it up.
        var receipt = new Services.Backend.ClaimRewardRequest { Kind = Services.Backend.RewardClaimKind.AdvertReward, Key = _host.Host.Backend.Trusted.IssueAdvertReceipt(one.Id).Value };
        Assert.Equal(ServiceErrorCode.InvalidOrExpired, two.Run<Services.Backend.ClaimRewardResult>((ok, fail) => two.Backend.ClaimReward(receipt, ok, fail)).Error?.Code);
        Assert.Equal(receipt.Key, one.Expect<Services.Backend.ClaimRewardResult>((ok, fail) => one.Backend.ClaimReward(receipt, ok, fail)).Key);

        var clubs = new NetworkClubsClient(one.Connection);
        Services.Clubs.ClubsSignedIn? signedIn = null;
        clubs.SignedIn += value => signedIn = value;
        clubs.SignIn(new Services.Clubs.ClubsSignInRequest { EntityToken = one.Login!.EntityToken });
        // The clubs client has its own Pump, called inside the condition so that it runs on each
        // check. It stands first because signedIn can only be set by pumping; the comparison is
        // there to make it part of the expression.
        one.PumpUntil(() => clubs.Pump() >= 0 && signedIn is not null, "the clubs sign-in");
        Assert.NotNull(signedIn!.PlayerId);
        Services.Clubs.ClubsProfile? profile = null;
        clubs.GetPlayerProfile(Services.Clubs.GetClubsProfileRequest.Instance, value => profile = value, _ => { });
        one.PumpUntil(() => clubs.Pump() >= 0 && profile is not null, "the clubs profile");
        // The club is the group created through the backend above, so both services must share the
        // same data.
        Assert.Equal("Netters", profile!.Club?.Name);

        // Another player's entity token is not taken on this connection.
        var stranger = new NetworkClubsClient(one.Connection);
        Services.Clubs.ClubsSignedIn? refused = null;
        stranger.SignedIn += value => refused = value;
        stranger.SignIn(new Services.Clubs.ClubsSignInRequest { EntityToken = two.Login!.EntityToken });
        // A refused sign-in also raises SignedIn, with a null PlayerId. That is why the wait is
        // for the event and the refusal is checked afterwards.
        one.PumpUntil(() => stranger.Pump() >= 0 && refused is not null, "the refused sign-in");
        Assert.Null(refused!.PlayerId);
    }

    /// <summary>
    /// Turns a callback into a blocking wait, without pumping anything. Null means no answer yet,
    /// hence the class constraint, and a caller must pass a value that is not null even on success.
    /// It throws once the patience has run out.
    /// </summary>
    private static T Await<T>(Action<Action<T>> call)
        where T : class
    {
        T? result = null;
        call(value => result = value);
        var deadline = DateTime.UtcNow + NetPlayer.Patience;
        while (result is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }

        return result ?? throw new Xunit.Sdk.XunitException("no answer came");
    }

    /// <summary>
    /// Pumps clients and runners in turn until each runner has the set for the last tick or time
    /// runs out.
    /// </summary>
    private static void Play(NetPlayer[] players, RelayRunner[] runners, int ticks)
    {
        var deadline = DateTime.UtcNow + NetPlayer.Patience;
        while (runners.Any(r => !r.Sets.ContainsKey(ticks)) && DateTime.UtcNow < deadline)
        {
            foreach (var player in players)
            {
                player.Pump();
            }

            foreach (var runner in runners)
            {
                runner.Pump();
                // A runner sends nothing before its welcome, then all its inputs in one round, up
                // to four ticks past the awaited one. For 60 ticks that means up to tick 64.
                while (runner.Welcomed && runner.SentTick < ticks + 4)
                {
                    runner.SendNext();
                }
            }

            Thread.Sleep(8);
        }

        // The loop also ends on timeout, so the result has to be checked here.
        Assert.All(runners, r => Assert.True(r.Sets.ContainsKey(ticks), "a runner never saw tick " + ticks));
    }

    /// <summary>
    /// Tests should create clients through this method and not on the host directly, or
    /// DisposeAsync will not know them.
    /// </summary>
    private NetPlayer Player(string name)
    {
        var player = _host.Player(name);
        _players.Add(player);
        return player;
    }

    [Theory]
    [InlineData("create")]
    [InlineData("join")]
    [InlineData("join random")]
    public void Player_properties_written_in_no_room_are_on_the_member_when_the_room_answers_over_the_socket(string how)
    {
        var (ann, bob) = (Ready("ann"), Ready("bob"));
        ann.Expect<RealtimeRoom>((ok, fail) => ann.Realtime.CreateRoom(new CreateRoomRequest
        {
            Name = "props",
            Options = new RoomOptions { MaxPlayers = 4, CustomProperties = Lobby, LobbyProperties = ["mode"] },
        }, ok, fail));
        var mine = TypedValueMap.Of(("BBUSERID", TypedValue.Int64(42)), ("BBTEAMID", TypedValue.UInt8(2)), ("t_is", TypedValue.Bool(false)));
        // Bob is in no room yet, so the properties have to be kept until one of the three ways
        // below puts him in one.
        bob.Expect<RoomOperationResult>((ok, fail) => bob.Realtime.SetActorProperties(new SetActorPropertiesRequest { ActorNumber = 0, Properties = mine }, ok, fail));

        // "create" opens a room of Bob's own, so Ann's is not involved. The other two both lead
        // into Ann's room, by name or by its mode of 7.
        var room = how switch
        {
            "create" => bob.Expect<RealtimeRoom>((ok, fail) => bob.Realtime.CreateRoom(new CreateRoomRequest { Name = "bobs", Options = new RoomOptions { MaxPlayers = 2 } }, ok, fail)),
            "join" => bob.Expect<RealtimeRoom>((ok, fail) => bob.Realtime.JoinRoom(new JoinRoomRequest { Name = "props" }, ok, fail)),
            _ => bob.Expect<RealtimeRoom>((ok, fail) => bob.Realtime.JoinRandomRoom(new JoinRandomRoomRequest { ExpectedProperties = Lobby }, ok, fail)),
        };

        // Nothing is pumped between the answer and this check, so the properties must already be
        // on the member when the room is handed over.
        Assert.Equal(mine, room.Members.Single(member => member.ActorNumber == room.LocalActorNumber).Properties);
    }

    /// <summary>
    /// The device id comes from the name, so two clients with the same name in one test would share
    /// an account. Login comes first because both connections need it.
    /// </summary>
    private NetPlayer Ready(string name)
    {
        var player = Player(name);
        player.LogIn("device-" + name);
        player.ConnectRealtime();
        player.ConnectChat();
        return player;
    }

    /// <summary>
    /// Lets Await tell "answered without an error", a probe with a null Error, from "not answered
    /// yet", no probe at all.
    /// </summary>
    private sealed record RealtimeSessionInfoProbe(ServiceError? Error);
}
