/*
 * Runs the matchmaking service against a simulated online world and checks which room operations
 * it performs and how far apart they come. Most tests connect one or two players to the world,
 * hand a Match request to a player's Matchmaking, advance simulated time with Run, RunUntil or
 * Frame, then read the room, the request or the log lines. The reconnection timeout test instead
 * wires its own Realtime and Matchmaking components to StuckClient, which stays in the
 * disconnecting state. Events are recorded as they fire, so recorders have to be attached before
 * the request is run.
 */
using Darevev;
using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Online;

using Match = Darevev.Match;

/// <summary>The room operations service: one operation every 2 s, the slots, the room options and the reconnection.</summary>
public sealed class MatchmakingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no players, rooms or log
    /// lines carry over from one case to the next.
    /// </summary>
    private readonly OnlineTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The room name and type are the only things that vary, so two requests built here with the
    /// same type differ only in their room. An empty name is allowed and leaves the naming to the
    /// service.
    /// </summary>
    private static Match Create(string room, EMatchType type = EMatchType.Quick) =>
        Match.Create(type, room, "GamePlay", "Level", "g", EDifficulty.Normal, 150, new RuntimeConfig(), 4, 0, null, 60, true);

    private List<(string Line, double Time)> Operations(OnlinePlayer player)
    {
        // The list is returned while still empty and keeps filling through the two handlers. Times
        // come from the engine's unscaled clock, so they can be subtracted from each other to get
        // the spacing of operations.
        var operations = new List<(string, double)>();
        player.Client.JoinedRoom += room => operations.Add(("joined " + room.Name, _world.Host.Engine.Time.UnscaledElapsed));
        player.Client.LeftRoom += () => operations.Add(("left", _world.Host.Engine.Time.UnscaledElapsed));
        return operations;
    }

    [Fact]
    public void A_new_request_drops_the_current_one_at_once_and_its_room_is_left_before_the_new_operation_2_s_later()
    {
        var ann = _world.Connected("ann");
        var operations = Operations(ann);
        ann.Matchmaking.Run(Create("R1"));
        // The wait ends as soon as the join is seen, so the second request below arrives while the
        // 2 s spacing after the first operation is still running.
        _world.RunUntil(() => ann.Room?.Name == "R1", 3);

        ann.Matchmaking.Run(Create("R2"));
        _world.Frame();
        // One frame is enough for the old request to be dropped, although ann has not yet left its
        // room: the new request sits in PendingMatch until the spacing allows the leave and then
        // the join.
        Assert.Null(ann.Matchmaking.CurrentMatch);
        Assert.NotNull(ann.Matchmaking.PendingMatch);
        _world.RunUntil(() => ann.Room?.Name == "R2", 6);

        Assert.Equal(["joined R1", "left", "joined R2"], operations.Select(operation => operation.Line));
        // The lower bound forgives only floating-point rounding, and the upper one allows two
        // frames because operations start on frame boundaries. If R1 is joined at 1.0, the leave
        // must fall between 3.0 and 3.0 plus two frames, and R2 about 2 s after that.
        Assert.InRange(operations[1].Time - operations[0].Time, 2.0 - 1e-6, 2.0 + 2 * OnlineTestWorld.FrameSeconds);
        Assert.InRange(operations[2].Time - operations[1].Time, 2.0 - 1e-6, 2.0 + 2 * OnlineTestWorld.FrameSeconds);
        Assert.Equal("R2", ann.Matchmaking.CurrentMatch!.Room);
    }

    [Fact]
    public void A_random_join_that_finds_nothing_is_tried_again_with_the_same_filter_2_s_later()
    {
        var ann = _world.Connected("ann");
        var request = Match.JoinRandom(EMatchType.Quick, "", "", "g", EDifficulty.None, 150, null, false);
        ann.Matchmaking.Run(request);

        // With attempts 2 s apart, 5 s has room for three of them, at roughly 0, 2 and 4 s.
        _world.Run(5);

        var attempts = _world.Lines.Lines.Where(line => line.Line.Contains("Matchmaking.JoinRandomRoom()", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, attempts.Count);
        // Each line is cut from the call name onwards, which drops whatever precedes it. Distinct
        // then leaves a single text only if the logged arguments were the same on all three
        // attempts.
        Assert.Single(attempts.Select(line => line.Line[line.Line.IndexOf("Matchmaking.JoinRandomRoom()", StringComparison.Ordinal)..]).Distinct());
        Assert.False(ann.Client.InRoom);
        // Ann's request is not run again here: the one still retrying has to pick up the host's
        // room. The limit of 4 s covers the creation of the room plus one full retry interval.
        var host = _world.Connected("host");
        host.Matchmaking.Run(Create("R"));
        _world.RunUntil(() => ann.Room?.Name == "R", 4);
    }

    [Theory]
    [InlineData(EMatchType.Private, false)]
    [InlineData(EMatchType.Quick, true)]
    public void A_private_room_is_hidden_from_random_joins_and_a_quick_one_is_listed(EMatchType type, bool listed)
    {
        var host = _world.Connected("host");
        host.Matchmaking.Run(Create("R", type));
        _world.RunUntil(() => host.Room is not null, 3);
        var joiner = _world.Connected("joiner");
        // The joiner asks for the same type as the room, so in the private case a failed join
        // comes from the room being hidden and not from a mismatch of types.
        joiner.Matchmaking.Run(Match.JoinRandom(type, "", "", "g", EDifficulty.None, 150, null, false));

        _world.Run(1);

        Assert.Equal(listed, host.Room!.IsVisible);
        // When nothing was found joiner.Room is null, the comparison gives false, and that matches
        // listed for the private case.
        Assert.Equal(listed, joiner.Room?.Name == "R");
        Assert.Equal(new[] { Matchmaking.SERVER_PLUGIN }, host.Room.Plugins);
    }

    [Fact]
    public void A_request_without_a_room_name_gets_a_fresh_guid_that_the_request_takes_up()
    {
        var host = _world.Connected("host");
        var request = Create("");
        host.Matchmaking.Run(request);

        // The service writes the generated name back into the same Match object, so the test can
        // watch the request itself for it.
        _world.RunUntil(() => request.Room.Length > 0, 3);

        Assert.True(Guid.TryParseExact(request.Room, "D", out _));
        // Parsing a GUID accepts upper-case digits too, so the lower-case form needs a check of
        // its own.
        Assert.Equal(request.Room.ToLowerInvariant(), request.Room);
        Assert.Equal(host.Room!.Name, request.Room);
    }

    [Fact]
    public void Leave_without_a_request_logs_nothing_and_changes_nothing()
    {
        var ann = _world.Connected("ann");
        // Counted after the connection, whose own lines must not matter. No frame runs between
        // Leave and the checks, so only what Leave does immediately is covered.
        var before = _world.Lines.Lines.Count;

        ann.Matchmaking.Leave();

        Assert.Equal(before, _world.Lines.Lines.Count);
        Assert.False(ann.Matchmaking.IsActive);
    }

    [Fact]
    public void Reconnecting_to_a_region_waits_at_most_10_s_for_the_disconnection_then_logs_and_connects_anyway()
    {
        var holder = _world.Object("stuck");
        var realtime = holder.AddComponent<Darevev.Realtime>();
        var stuck = new StuckClient();
        // The stub has to be in place before ReconnectServer is called, since both the
        // disconnection and the later connection are read back from it.
        realtime.Client = stuck;
        var matchmaking = holder.AddComponent<Darevev.Matchmaking>();
        matchmaking.RealtimeService = realtime;

        matchmaking.ReconnectServer("eu");
        // Runs past the 10 s wait, leaving 2 s for the error to be logged and the connection to be
        // requested.
        _world.Run(12);

        // A count of exactly one shows that the wait does not keep repeating the disconnect call.
        Assert.Equal(1, stuck.Disconnects);
        Assert.Equal("eu", stuck.Requested?.Region);
        Assert.Contains(_world.Lines.Lines, line => line.Kind == "error" && line.Line.Contains("ReconnectServer", StringComparison.Ordinal));
    }

    [Fact]
    public void Reconnecting_to_a_region_connects_there_as_the_backend_player_once_disconnected()
    {
        var ann = _world.Connected("ann");
        var backend = _world.Host.AddLoggedInBackend();
        backend.Client = new Quillon.Services.Backend.InProcess.LocalBackendClient(_world.Backend);
        // The backend is given ann's own id and ticket, so the identity used for the new
        // connection can be compared with hers below.
        backend.LoginReqResult(new Quillon.Services.Backend.LoginResult { PlayFabId = ann.Id, SessionTicket = ann.Ticket, EntityToken = "token" });

        ann.Matchmaking.ReconnectServer("us");
        // The region is part of the condition because ann starts out connected: IsConnected alone
        // could already be true before the old connection has been dropped.
        _world.RunUntil(() => ann.Client.IsConnected && ann.Client.Region == "us", 3);

        Assert.Equal(ann.Id, ann.Client.UserId);
        Assert.Equal(ann.Id, ann.Client.NickName);
    }

    /// <summary>A client whose disconnection never ends.</summary>
    private sealed class StuckClient : IRealtimeClient
    {
        public int Disconnects { get; private set; }

        public RealtimeConnectRequest? Requested { get; private set; }

        /// <summary>
        /// Fixed, whatever Disconnect is asked to do, so a caller polling for the end of the
        /// disconnection can only leave by its timeout.
        /// </summary>
        public RealtimeClientState State => RealtimeClientState.Disconnecting;

        public RealtimeTransportState TransportState => RealtimeTransportState.Disconnecting;

        public bool IsConnected => false;

        public bool IsConnectedAndReady => false;

        public bool InRoom => false;

        public string? UserId => null;

        public string? Region => null;

        public string NickName => "";

        public RealtimeRoom? CurrentRoom => null;

        public int CountOfPlayers => 0;

        public int CountOfPlayersInRooms => 0;

        public int RoundTripTime => 0;

        public event Action<RealtimeConnectResult>? Connected { add { } remove { } }

        /// <summary>
        /// The empty accessors discard subscribers, so no event can end the wait either.
        /// </summary>
        public event Action<DisconnectCause>? Disconnected { add { } remove { } }

        public event Action<RealtimeRoom>? JoinedRoom { add { } remove { } }

        public event Action? LeftRoom { add { } remove { } }

        public event Action<RealtimeRoomNotice>? RoomChanged { add { } remove { } }

        public int Pump() => 0;

        /// <summary>
        /// Keeps the latest request for the test to inspect and calls neither callback, so the
        /// connection attempt stays unanswered.
        /// </summary>
        public void Connect(RealtimeConnectRequest request, Action<RealtimeConnectResult>? onResult, Action<ServiceError>? onError) => Requested = request;

        public void Disconnect() => Disconnects++;

        public void CreateRoom(CreateRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError) => Unused();

        public void JoinRoom(JoinRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError) => Unused();

        public void JoinRandomRoom(JoinRandomRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError) => Unused();

        public void LeaveRoom(LeaveRoomRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError) => Unused();

        public void SetRoomProperties(SetRoomPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError) => Unused();

        public void SetActorProperties(SetActorPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError) => Unused();

        public void SetRoomOptions(SetRoomOptionsRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError) => Unused();

        public void FindRoom(FindRoomRequest request, Action<RoomLookup>? onResult, Action<ServiceError>? onError) => Unused();

        /// <summary>
        /// Throwing makes an unexpected room call show up as an exception instead of passing
        /// unnoticed through a stub that does nothing.
        /// </summary>
        private static void Unused() => throw new InvalidOperationException("a reconnection makes no room calls");
    }
}
