using Darevev;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Online;
using Quillon.Game.Tests.Online.Support;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Realtime;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

using Match = Darevev.Match;

/// <summary>
/// The online paths of the match start, with the whole game logged in on its in-process world and other programs
/// on that world as protocol-level peers: the request each path makes, the wait and its fallback room, the ready
/// room's options, the join message's checks, and the start over the room's relay.
/// </summary>
public sealed class OnlineMatchStartTests : IDisposable
{
    private readonly MenuRig _rig;

    public OnlineMatchStartTests()
    {
        _rig = new MenuRig(wins: 10);
        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromJson("{\"min_wins_for_real_matchmaking\": 1}");
    }

    public void Dispose() => _rig.Dispose();

    private GameMatchmaking Matchmaking => _rig.Run.Driver.Engine.FindObjectOfType<GameMatchmaking>()!;

    private static Match? Request => GameMatchmaking.WaitedRequest;

    private void LoadMatch(bool practice = false)
    {
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, practice ? GamePlaySetup.BotMode.BotsOnly : GamePlaySetup.BotMode.BotsOn,
            4, false, practice);
        _rig.Run.Driver.LoadScene(Zozaz.Game.SceneName);
        _rig.Run.Driver.StepFrame();
    }

    private static string Describe(Match? request) => request is null
        ? "none"
        : $"{request.Mode} {request.Type} scene={request.Scene} level={request.Level} difficulty={request.Difficulty} max={request.MaxPlayers} timeout={request.Timeout} close={request.CloseWhenReady} users={request.GetExpectedUsers().Length}";

    private RoomPeer Peer(string name)
    {
        var peer = new RoomPeer(name);
        _rig.RunUntil(() => peer.Ready, 10);
        return peer;
    }

    /// <summary>Each path's request: replay and practice start locally, a player short of wins plays bots shown as online, the rest ask for a room.</summary>
    [Theory]
    [InlineData("practice", "none", DeterministicGameMode.Local)]
    [InlineData("fake pvp", "none", DeterministicGameMode.Local)]
    [InlineData("solo random", "JoinRandom Quick scene= level= difficulty=None max=0 timeout=0 close=False users=1", null)]
    [InlineData("solo rejoin", "Join Quick scene= level= difficulty=None max=0 timeout=0 close=False users=1", null)]
    [InlineData("stored room, no rejoin", "JoinRandom Quick scene= level= difficulty=None max=0 timeout=0 close=False users=1", null)]
    [InlineData("party leader random", "JoinRandom Quick scene= level= difficulty=None max=0 timeout=0 close=False users=2", null)]
    [InlineData("party leader custom", "Create Quick scene=GamePlay level=Level difficulty=Normal max=2 timeout=10 close=True users=2", null)]
    [InlineData("party member", "none", null)]
    public void Each_path_makes_its_request_or_starts_its_local_match(string path, string request, DeterministicGameMode? local)
    {
        var stored = new TrophyMatchHandler.Room { name = "Former", date = DateTimeOffset.UtcNow, region = RealtimeRegions.None }.ToJson();
        switch (path)
        {
            case "fake pvp":
                PlayerJSON.Instance.totalWins = 1;
                break;
            case "solo rejoin":
                _rig.Run.Storage.SetString(TrophyMatchHandler.ROOM_KEY, stored);
                TrophyMatchHandler.rejoin = true;
                break;
            case "stored room, no rejoin":
                _rig.Run.Storage.SetString(TrophyMatchHandler.ROOM_KEY, stored);
                break;
            case "party leader random" or "party leader custom":
                _rig.Party("PARTY", 2, path.EndsWith("custom", StringComparison.Ordinal), _rig.Peer("Bee"));
                break;
            case "party member":
                var leader = _rig.Peer("Lee");
                leader.Team.Create("LEADS", 2, false);
                _rig.RunUntil(() => leader.Team.IsConnected, 6);
                _rig.Team.Join("LEADS", 2, false);
                _rig.RunUntil(() => _rig.Team.Players.Count == 2, 6);
                break;
        }

        LoadMatch(practice: path == "practice");

        Assert.Equal(request, Describe(Request));
        Assert.Equal(local, _rig.Run.Driver.Engine.FindObjectOfType<Zozaz.Game>()?.Context?.Runner?.Session.GameMode);
        Assert.Equal(path == "fake pvp", GameMatchmaking.IsFakePvp);
        if (path == "solo rejoin") Assert.Equal("Former", Request!.Room);
        if (request.StartsWith("JoinRandom", StringComparison.Ordinal))
        {
            var player = PlayerJSON.Instance;
            int tier = path.StartsWith("party", StringComparison.Ordinal) ? GameMatchmaking.GetTeamTrophyTier() : player.GetTrophyTier((int)player.currentChampion);
            Assert.Equal((tier, RuntimeSetup.Instance!.GameConfig.GameplaySettings.Id.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), (Request!.TrophyTier, Request.Gameplay));
        }
    }

    /// <summary>
    /// A first-time player whose random join finds nothing gets, after the edition's 5 s, a room of 2 of his own with a
    /// new seed, a 10 s room time-out and a 30 s wait; alone, it starts when its time-out runs out, over the room's relay.
    /// </summary>
    [Fact]
    public void A_first_time_players_empty_search_falls_back_to_a_room_of_two_that_starts_alone_after_its_time_out()
    {
        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromJson("{\"min_wins_for_real_matchmaking\": 50}");
        LoadMatch();
        Assert.Equal(PlayerJSON.TROPHY_TIER_FTUE, Request!.TrophyTier);
        int seed = RuntimeSetup.Instance!.GameConfig.Seed;

        _rig.RunUntil(() => Request?.Mode == EMatchmakingMode.Create, 6);

        Assert.Equal("Create Quick scene=GamePlay level=Level difficulty=Normal max=2 timeout=10 close=True users=1", Describe(Request));
        Assert.Equal(GameMatchmaking.FallbackTimeout, Matchmaking.Timeout, 1);
        Assert.NotEqual(seed, RuntimeSetup.Instance.GameConfig.Seed);
        _rig.RunUntil(() => _rig.Run.Driver.Engine.FindObjectOfType<Zozaz.Game>()?.Context != null, 20);
        var context = _rig.Run.Driver.Engine.FindObjectOfType<Zozaz.Game>()!.Context!;
        var room = Darevev.Services.Realtime!.Client!.CurrentRoom!;
        Assert.Equal((DeterministicGameMode.Online, room.Name, Darevev.Services.Realtime.UserID), (context.Info!.GameMode, context.Info.GameID, context.Info.PlayerConfig!.UserID));
        Assert.IsType<RelayInputSource>(context.Info.NetworkClient);
        Assert.Equal(RuntimeSetup.Instance.GameConfig.Seed, context.Info.GameConfig!.Seed);
        Assert.Equal(2, context.Runner!.Session.PlayerCount);
        Assert.False(room.IsOpen);
        Assert.False(room.IsVisible);
    }

    /// <summary>With "FORCE_RECONNECT" on, a player past 2 wins keeps the ready room open for a dropped player, but hidden; otherwise it closes.</summary>
    [Theory]
    [InlineData(1, 10, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 10, false)]
    public void A_ready_room_stays_open_but_hidden_only_for_a_rejoin(int forceReconnect, int wins, bool open)
    {
        _rig.Run.Storage.SetInt(TrophyMatchHandler.FORCE_RECONNECT, forceReconnect);
        var host = Peer("host");
        host.Matchmaking.Run(Match.Create(EMatchType.Quick, "R", "GamePlay", "Level", "g", EDifficulty.Normal, 0, new RuntimeConfig(), 2, 0, null, 30, true));
        _rig.RunUntil(() => host.Client.CurrentRoom != null, 4);
        PlayerJSON.Instance.totalWins = wins;
        LoadMatch();
        Darevev.Services.Matchmaking!.Run(Match.Join(EMatchType.Quick, "R", null));

        _rig.RunUntil(() => Request is { IsReady: true } && !Matchmaking.IsRunning, 10);
        _rig.Step(0.3);

        var room = Darevev.Services.Realtime!.Client!.CurrentRoom!;
        Assert.Equal((open, false), (room.IsOpen, room.IsVisible));
    }

    /// <summary>
    /// Outside its room when the wait runs out, an own room's request fails; once the room service has turned it into a
    /// join of its room (two players were in it), and for a join by name, it never does.
    /// </summary>
    [Theory]
    [InlineData(EMatchmakingMode.Create, true)]
    [InlineData(EMatchmakingMode.Join, false)]
    public void Only_an_own_room_not_yet_joined_by_anyone_fails_when_the_wait_runs_out(EMatchmakingMode mode, bool fails)
    {
        var taker = Peer("taker");
        taker.Matchmaking.Run(Match.Create(EMatchType.Quick, "Taken", "GamePlay", "Level", "g", EDifficulty.Normal, 0, new RuntimeConfig(), 1, 0, null, 30, true));
        _rig.RunUntil(() => taker.Client.CurrentRoom != null, 4);
        LoadMatch();
        var request = Match.Create(EMatchType.Quick, "Taken", "GamePlay", "Level", "g", EDifficulty.Normal, 0, new RuntimeConfig(), 4, 0, null, 10, true);
        request.Mode = mode;
        Darevev.Services.Matchmaking!.Run(request);

        _rig.Step(3 * GameMatchmaking.GetTimeout(0));

        Assert.Equal(fails, !Matchmaking.IsRunning);
        Assert.False(Darevev.Services.Realtime!.Client!.InRoom);
    }

    /// <summary>
    /// The join message moves a player only on an online path, from someone he invited or accepted (or his party
    /// leader), who is the named room's master or expected there, into a room that expects him; his own room is
    /// ignored, and a room of another region is joined after reconnecting there, never for a stranger's call.
    /// </summary>
    [Theory]
    [InlineData("from the master he invited", true)]
    [InlineData("from the master whose invitation he accepted", true)]
    [InlineData("from the master who leads his party", true)]
    [InlineData("from a stranger who is the master", false)]
    [InlineData("from a stranger who is the master in another region", false)]
    [InlineData("for the room requested", false)]
    [InlineData("from an invited member who is not the master but expected there", true)]
    [InlineData("for a room that does not expect the player", false)]
    [InlineData("in a local match", false)]
    [InlineData("from the master he invited in another region", true)]
    public void A_join_message_is_followed_only_from_an_invited_or_accepted_master_of_a_room_that_expects_the_player(string kind, bool follows)
    {
        string region = kind.EndsWith("another region", StringComparison.Ordinal) ? "eu" : RealtimeRegions.None;
        var master = new RoomPeer("master", region);
        _rig.RunUntil(() => master.Ready, 10);
        string me = Darevev.Services.Realtime!.UserID!;
        var expected = kind == "for a room that does not expect the player" ? new[] { master.Id } : new[] { master.Id, me };
        // Made at the protocol level: a room operations service would call the expected players itself.
        master.Matchmaking.Enabled = false;
        master.Client.CreateRoom(new CreateRoomRequest { Name = "PartyRoom", ExpectedUsers = expected, Options = new RoomOptions { MaxPlayers = 4, PublishUserId = true } }, null, error => throw new Xunit.Sdk.XunitException("the room was not made: " + error));
        _rig.RunUntil(() => master.Client.CurrentRoom != null, 4);
        var member = new RoomPeer("member", region);
        _rig.RunUntil(() => member.Ready, 10);
        member.Matchmaking.Run(Match.Join(EMatchType.Quick, "PartyRoom", null));
        _rig.RunUntil(() => member.Client.CurrentRoom != null, 4);
        LoadMatch(practice: kind == "in a local match");
        if (kind == "for the room requested") Darevev.Services.Matchmaking!.Run(Match.Join(EMatchType.Quick, "PartyRoom", null));
        _rig.Step(0.2);
        var before = Request;

        var caller = kind.StartsWith("from an invited member", StringComparison.Ordinal) ? member : master;
        if (kind == "from the master who leads his party")
        {
            master.Team.Create("LEADS", 3, false);
            _rig.RunUntil(() => master.Team.IsLeader, 4);
            Darevev.Services.Team!.Join("LEADS", 3, false);
            _rig.RunUntil(() => Darevev.Services.Team.IsConnected && Darevev.Services.Team.LeaderID == master.Id && Darevev.Services.Team.Players.Contains(master.Id), 6);
        }
        else if (!kind.StartsWith("from a stranger", StringComparison.Ordinal))
        {
            if (kind.Contains("accepted", StringComparison.Ordinal)) SentInvitations.RecordAccepted(caller.Id, 60f);
            else SentInvitations.Record(caller.Id, 60f);
        }

        caller.CallInto(me, "PartyRoom", region);
        _rig.Step(2);

        Assert.Equal(follows, Request is { Mode: EMatchmakingMode.Join, Room: "PartyRoom" } && !ReferenceEquals(Request, before));
        Assert.Equal(kind.StartsWith("from a stranger", StringComparison.Ordinal) ? RealtimeRegions.None : region, Darevev.Services.Realtime.Region);
        if (!follows && kind != "for the room requested")
        {
            Assert.Contains(_rig.Run.Driver.LogMessages, line => line.Contains("a join message from " + caller.Id, StringComparison.Ordinal));
        }
    }

    /// <summary>The countdown shows the rounded wait plus a random -5 to 14 s, whatever the real wait does.</summary>
    [Fact]
    public void The_countdown_shows_the_wait_plus_minus_five_to_fourteen()
    {
        LoadMatch();

        var timer = _rig.Run.Driver.Engine.FindObjectOfType<MatchmakingTimeRemaining>()!.timer!;
        Assert.InRange(timer.waitSeconds, 0, 19);
    }
}
