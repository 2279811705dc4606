/*
 * Plays several online sessions through one in-memory relay room and checks how they compare
 * checksums, report a divergence, spectate and time out. `Join` puts a player or a spectator into
 * the room, `Record` notes the checksums of its verified frames, and `RunUntil` advances the given
 * sessions in turn until they have verified a tick. A test attaches its handlers between `Join`
 * and `RunUntil`, because nothing advances until the sessions are updated. The room's `Silent`
 * flag stands for a relay that stops confirming.
 */
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests;

public class OnlineSessionTests
{
    private const int Players = 2;
    private const int Interval = 10;
    private static readonly SimulationModel Model = FixtureSimulation.Build();

    /// <summary>
    /// A null player makes a spectator: the mode changes and there are no local players, but the
    /// peer joins the room in the same way. The time-out defaults to 10 seconds, and the input
    /// script is attached before the session is returned.
    /// </summary>
    private static OnlineSession Join(RelayRoom room, int? player, out RoomPeer peer, FP? startTimeout = null)
    {
        peer = room.Join();
        var session = (OnlineSession)SessionRunner.Start(new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = new FixtureRuntimeConfig { Seed = 11 },
            SessionConfig = new SessionConfig { PlayerCount = Players, RollbackWindow = 20, ChecksumInterval = Interval },
            GameMode = player == null ? DeterministicGameMode.Spectating : DeterministicGameMode.Online,
            LocalPlayers = player == null ? null : new[] { player.Value },
            NetworkClient = peer,
            StartTimeout = startTimeout ?? FP.FromInt(10),
        }, player == null ? "spectator" : $"player-{player}").Session;
        FixtureSimulation.Script(session);
        return session;
    }

    /// <summary>
    /// Keyed by verified frame number, so a repeated view of the same frame overwrites its entry. A
    /// tick that no view update stopped at has no entry, which is why callers compare shared ticks.
    /// </summary>
    private static Dictionary<int, ulong> Record(OnlineSession session)
    {
        var sums = new Dictionary<int, ulong>();
        session.UpdateView += s => sums[s.VerifiedFrame.Number] = s.VerifiedFrame.CalculateChecksum();
        return sums;
    }

    /// <summary>
    /// Gives the sessions one tick of time in argument order, then calls `each`, so the callback
    /// sees them all after the same step. The limit of 20 steps per wanted tick ends a stalled run,
    /// and the closing assertion names the session that fell short.
    /// </summary>
    private static void RunUntil(int verified, Action<int>? each, params OnlineSession[] sessions)
    {
        for (var step = 0; step < 20 * verified && sessions.Any(s => s.VerifiedFrame.Number < verified); step++)
        {
            foreach (var s in sessions) s.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(s));
            each?.Invoke(step);
        }

        Assert.All(sessions, s => Assert.True(s.VerifiedFrame.Number >= verified, $"{s.RunnerId} stopped at {s.VerifiedFrame.Number}"));
    }

    [Fact]
    public void Two_peers_exchange_checksums_and_agree()
    {
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size);
        var a = Join(room, 0, out var peerA);
        var b = Join(room, 1, out var peerB);
        var sumsA = Record(a);
        var sumsB = Record(b);
        RunUntil(200, null, a, b);
        Assert.Null(a.FirstDesync);
        Assert.Null(b.FirstDesync);
        // 200 ticks at an interval of 10 make 20 exchanges. Asking for 15 leaves room for
        // checksums still on their way when the run stops.
        Assert.True(a.ChecksumsCompared >= 15, $"a compared {a.ChecksumsCompared}");
        Assert.True(b.ChecksumsCompared >= 15, $"b compared {b.ChecksumsCompared}");
        Assert.True(peerA.ChecksumsSent >= 20 && peerB.ChecksumsSent >= 20);
        foreach (var (tick, sum) in sumsA)
        {
            if (sumsB.TryGetValue(tick, out var other)) Assert.Equal(sum, other);
        }
    }

    [Fact]
    public void A_diverged_peer_is_reported_by_both_sides_at_the_next_exchange()
    {
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size);
        var a = Join(room, 0, out var peerA);
        var b = Join(room, 1, out var peerB);
        var reportsA = new List<DesyncReport>();
        var reportsB = new List<DesyncReport>();
        a.Desynced += reportsA.Add;
        b.Desynced += reportsB.Add;
        // The value -1 means not yet changed, so the state is altered once and the tick of the
        // change is kept for the range check below.
        var tampered = -1;
        RunUntil(150, _ =>
        {
            if (tampered < 0 && b.VerifiedFrame.Number >= 75)
            {
                // A fault only this peer has: its verified state is no longer the others'.
                tampered = b.VerifiedFrame.Number;
                // The write goes through the returned reference straight into b's verified frame,
                // so the ticks simulated from it carry the difference on.
                b.Verified.GetGlobals<FixtureGlobals>().Ticks += 1000;
            }
        }, a, b);

        Assert.NotEmpty(reportsA);
        Assert.NotEmpty(reportsB);
        var first = reportsA[0];
        Assert.Same(first, a.FirstDesync);
        Assert.Equal(peerB.Id, first.Peer);
        Assert.Equal(0, first.Tick % Interval);
        // The report must come at the first exchange after the change. If b is altered at tick 75,
        // tick 80 is the next multiple of 10, which lies within 76 to 85.
        Assert.True(first.Tick > tampered && first.Tick <= tampered + Interval, $"reported at {first.Tick}, diverged after {tampered}");
        Assert.NotEqual(first.LocalChecksum, first.PeerChecksum);
        Assert.Equal(peerA.Id, reportsB[0].Peer);
        Assert.Equal(first.Tick, reportsB[0].Tick);
    }

    [Fact]
    public void A_spectator_follows_the_confirmed_ticks_sends_nothing_and_checks_the_players_checksums()
    {
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size);
        var a = Join(room, 0, out _);
        var b = Join(room, 1, out _);
        var watcher = Join(room, null, out var watcherPeer);
        Assert.True(watcher.IsSpectating);
        Assert.Empty(watcher.LocalPlayers);
        var polls = 0;
        watcher.PollInput += _ => polls++;
        var sumsA = Record(a);
        var sumsWatcher = Record(watcher);
        RunUntil(120, null, a, b, watcher);

        // A spectator does not predict, so both properties give the same frame object.
        Assert.Same(watcher.Verified, watcher.Predicted);
        Assert.Equal(0, polls);
        Assert.Equal(0, watcherPeer.ChecksumsSent);
        Assert.True(watcher.ChecksumsCompared >= 10, $"compared {watcher.ChecksumsCompared}");
        Assert.Null(watcher.FirstDesync);
        var shared = sumsWatcher.Keys.Where(sumsA.ContainsKey).ToList();
        // Without this minimum the comparison below would also pass on an empty list.
        Assert.True(shared.Count > 50);
        Assert.All(shared, t => Assert.Equal(sumsA[t], sumsWatcher[t]));
        // The spectator has no local players, so even player index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => watcher.SendCommand(0, new ChatCommand { Code = 1 }));
    }

    [Fact]
    public void A_session_whose_relay_never_confirms_stops_at_the_start_time_out()
    {
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size) { Silent = true };
        var a = Join(room, 0, out _, FP.FromInt(2));
        var timedOut = 0;
        a.StartTimedOut += _ => timedOut++;
        // 19 updates of 0.1 seconds come to 1.9, just short of the 2 second limit. The twentieth
        // reaches it, shuts the session down and raises the event, and the 5 seconds added later
        // do not raise it again.
        for (var i = 0; i < 19; i++) a.UpdateMicroseconds(100_000);
        Assert.False(a.HasTimedOut);
        Assert.False(a.IsShutDown);
        a.UpdateMicroseconds(100_000);
        Assert.True(a.HasTimedOut);
        Assert.True(a.IsShutDown);
        Assert.Equal(1, timedOut);
        a.UpdateMicroseconds(5_000_000);
        Assert.Equal(1, timedOut);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_started_match_or_a_switched_off_time_out_never_times_out(bool started)
    {
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size);
        // The two cases switch off the time-out in different ways: a limit of one second that a
        // confirmed start has already met, or a limit of zero. The 30 silent seconds below exceed
        // both.
        var a = Join(room, 0, out _, started ? FP.FromInt(1) : FP.Zero);
        var b = Join(room, 1, out _);
        if (started) RunUntil(5, null, a, b);
        else room.Silent = true;
        room.Silent = true;
        for (var i = 0; i < 30; i++) a.UpdateMicroseconds(1_000_000);
        Assert.False(a.HasTimedOut);
        Assert.False(a.IsShutDown);
    }

    [Fact]
    public void Checksums_a_peer_floods_or_invents_are_bounded_and_ignored()
    {
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size);
        var a = Join(room, 0, out var peerA);
        var b = Join(room, 1, out _);
        // These ticks run from 1,000,010 to 1,010,000. They are valid multiples of the interval,
        // but so far ahead that this run cannot reach them.
        for (var i = 1; i <= 1000; i++) peerA.Deliver(new PeerChecksum(7, 1_000_000 + i * Interval, 1));
        // Tick 13 is not a multiple of 10, so no exchange takes place there to compare it with.
        peerA.Deliver(new PeerChecksum(7, 13, 1));
        RunUntil(40, null, a, b);
        // 1001 checksums were delivered. At least 873 must be dropped, so at most 128 of them can
        // be held.
        Assert.True(a.ChecksumsDropped >= 1000 - 128 + 1, $"dropped {a.ChecksumsDropped}");
        Assert.Null(a.FirstDesync);
        // The 40 ticks contain four real exchanges. At least three must still be compared, so the
        // flood may not crowd out the genuine checksums.
        Assert.True(a.ChecksumsCompared >= 3);
    }
}
