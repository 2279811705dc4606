/*
 * Runs online sessions against in-memory relays and compares their verified checksums with those
 * of a local session that plays the same seed and input script. `Local` makes that reference and
 * `Online` starts the session under test, so both must keep the same seed, player count and
 * rollback window. The tests drive time by hand: they set what the relay has received or
 * confirmed, call `UpdateMicroseconds`, then read frame numbers, polled ticks and sent ticks.
 */
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests;

/// <summary>What an online session needs of a relay with a clock: an input delay, pacing, and a start from a rebuilt frame.</summary>
public class OnlineSessionRelayTests
{
    private const int Players = 2;
    private static readonly SimulationModel Model = FixtureSimulation.Build();

    /// <summary>
    /// The input source goes in as `NetworkClient`, which lets one helper serve a shared room, a
    /// paced relay and a recorded one. The cast relies on the Online game mode giving an
    /// `OnlineSession`. With no start frame the session begins at frame 0.
    /// </summary>
    private static OnlineSession Online(IOnlineInputSource source, int player, int delay, FrameView? startFrame = null) =>
        (OnlineSession)SessionRunner.Start(new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = new FixtureRuntimeConfig { Seed = 11 },
            SessionConfig = new SessionConfig { PlayerCount = Players, RollbackWindow = 20, InputDelay = delay },
            GameMode = DeterministicGameMode.Online,
            LocalPlayers = new[] { player },
            NetworkClient = source,
            StartFrame = startFrame,
        }, $"player-{player}").Session;

    /// <summary>
    /// Runs one tick per call and stores a checksum at each view update, so `checksums[i]` belongs
    /// to tick i + 1. Tick 100 is therefore at index 99, and callers subtract one from the tick.
    /// </summary>
    private static SessionBase Local(int ticks, out List<ulong> checksums)
    {
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = new FixtureRuntimeConfig { Seed = 11 },
            SessionConfig = new SessionConfig { PlayerCount = Players, RollbackWindow = 20 },
            LocalPlayerCount = Players,
        }, "local").Session;
        FixtureSimulation.Script(session);
        var sums = new List<ulong>();
        session.UpdateView += s => sums.Add(s.VerifiedFrame.CalculateChecksum());
        for (var i = 0; i < ticks; i++) session.RunTicks(1);
        checksums = sums;
        return session;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void With_an_input_delay_each_tick_is_polled_once_that_many_ticks_ahead_and_the_peers_end_on_the_local_checksums(int delay)
    {
        const int ticks = 150;
        Local(ticks, out var reference);
        var room = new RelayRoom(Players, Model.Layout.InputType!.Size);
        var a = Online(room.Join(), 0, delay);
        var b = Online(room.Join(), 1, delay);
        var polled = new List<int>();
        // Subscribed before the first update so that no poll is missed. At the start, with a delay
        // of 2, the predicted frame is 0 and ticks 1 to 3 are polled together, hence the range
        // from 1 to delay + 1.
        a.PollInput += poll =>
        {
            polled.Add(poll.Tick);
            Assert.InRange(poll.Tick - a.PredictedFrame.Number, 1, delay + 1);
        };
        FixtureSimulation.Script(a);
        FixtureSimulation.Script(b);
        var sums = new Dictionary<int, ulong>();
        a.UpdateView += s => sums[s.VerifiedFrame.Number] = s.VerifiedFrame.CalculateChecksum();
        // The cap of 600 steps turns a stalled session into a failed assertion below instead of an
        // endless loop.
        for (var step = 0; step < 4 * ticks && (a.VerifiedFrame.Number < ticks || b.VerifiedFrame.Number < ticks); step++)
        {
            a.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(a));
            b.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(b));
            Assert.Equal(a.PredictedFrame.Number + delay, polled[^1]);
        }

        Assert.True(a.VerifiedFrame.Number >= ticks && b.VerifiedFrame.Number >= ticks, $"stopped at {a.VerifiedFrame.Number} and {b.VerifiedFrame.Number}");
        Assert.Equal(Enumerable.Range(1, polled.Count), polled);
        // Sessions may verify past tick 150, where the reference ends, and frame 0 would give
        // index -1, so both are filtered out.
        foreach (var (tick, sum) in sums.Where(kv => kv.Key is >= 1 and <= ticks))
            Assert.Equal(reference[tick - 1], sum);
    }

    [Fact]
    public void A_paced_session_holds_until_the_relay_ticks_then_runs_to_the_arrival_tick_less_the_delay_and_holds_when_ahead()
    {
        var relay = new PacedRelay();
        var session = Online(relay, 0, delay: 2);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++) session.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(session));
        }

        Frames(10);
        Assert.Equal(0, session.PredictedFrame.Number);
        Assert.Empty(relay.SentTicks);

        relay.Arrival = 10;
        Frames(1);
        // The first update after the relay's clock starts may run its own tick plus the catch-up
        // allowance. The rest of the gap is closed by the updates that follow.
        Assert.Equal(1 + OnlineSession.PacingCatchUpTicks, session.PredictedFrame.Number);
        Frames(5);
        // An input polled now reaches the relay in tick 10, so tick 11 is the first it is in time for.
        Assert.Equal(9, session.PredictedFrame.Number);
        Assert.Equal(Enumerable.Range(1, 11), relay.SentTicks);

        // By the same sum the target is now 4 + 1 - 2 = 3, behind the predicted frame 9. The
        // session waits there: it neither steps back nor sends another input.
        relay.Arrival = 4;
        Frames(5);
        Assert.Equal(9, session.PredictedFrame.Number);
        Assert.Equal(11, relay.SentTicks.Count);
    }

    [Fact]
    public void A_relay_that_confirms_before_the_client_predicts_still_gets_every_input_on_time()
    {
        var relay = new PacedRelay { ConfirmAtOnce = true };
        var session = Online(relay, 0, delay: 2);
        for (var tick = 0; tick < 60; tick++)
        {
            relay.Arrival = tick;
            session.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(session));
        }

        // With no round trip the relay confirms each tick as its input arrives, ahead of the client's own
        // paced tick; polling follows the relay's clock, so no tick is left without its input.
        Assert.Equal(Enumerable.Range(1, 60), relay.SentTicks);
        // The last arrival tick is 59, so tick 60 has been sent but is not yet confirmed.
        Assert.Equal(59, session.VerifiedFrame.Number);
        Assert.Equal(0, session.Rollbacks);
    }

    [Fact]
    public void A_session_started_from_a_rebuilt_frame_catches_up_at_once_reports_a_resync_and_then_keeps_the_limit()
    {
        var live = Local(200, out var reference);
        // A second local run gives the frame at tick 100. It can stand for the live match because
        // the same seed and script lead to the same state, which the checksum at index 99
        // confirms.
        var rebuilt = Local(100, out _).VerifiedFrame;
        var relay = new RecordedRelay(live.RecordedInputs!) { Available = 150 };
        var joiner = Online(relay, 0, delay: 2, startFrame: rebuilt);
        var started = 0;
        var resynced = 0;
        joiner.GameStarted += _ => started++;
        joiner.GameResynced += _ => resynced++;

        Assert.Equal(100, joiner.VerifiedFrame.Number);
        Assert.Equal(reference[99], joiner.VerifiedFrame.CalculateChecksum());
        Assert.Null(joiner.RecordedInputs);
        joiner.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(joiner));
        // One update worth a single tick of time covers the 50 ticks from 100 to 150, so the first
        // catch-up is not held to the per-update limit.
        Assert.Equal(150, joiner.VerifiedFrame.Number);
        Assert.Equal(reference[149], joiner.VerifiedFrame.CalculateChecksum());
        Assert.Equal((0, 1), (started, resynced));

        relay.Available = 200;
        // Another 50 ticks are available and a whole second has passed, yet this update stops at
        // `MaxVerifiedTicksPerUpdate`, since the initial catch-up is over.
        joiner.UpdateMicroseconds(1_000_000);
        Assert.Equal(150 + joiner.MaxVerifiedTicksPerUpdate, joiner.VerifiedFrame.Number);
        Assert.Equal(reference[149 + joiner.MaxVerifiedTicksPerUpdate], joiner.VerifiedFrame.CalculateChecksum());
    }
}
