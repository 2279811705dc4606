/*
 * Plays whole matches between several peers over an in-process relay and checks that they all
 * compute the same simulation. A RelayMatchRig adds the peers, publishes the match and steps
 * everything until the named peers have verified a given tick. LocalRun then replays one peer's
 * recorded inputs without a network and returns a checksum per tick, and AssertAgree holds the
 * peers to it. One test strains the links with delay, jitter and loss, and the other changes one
 * circumstance per case. Players are counted from 0 by slot but from 1 by actor, so slot 1 is
 * actor 2.
 */
using Quillon.Game.Tests.Online.Support;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Random;
using Quillon.Services.Relay.InProcess;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Commands;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Online;

public class RelayMatchTests
{
    /// <summary>
    /// The user ids in slot order.
    /// </summary>
    private static readonly string[] Four = ["6F1A2B3C4D5E6F70", "0123456789ABCDEF", "FEDCBA9876543210", "1111222233334444"];

    /// <summary>
    /// The seed makes a link's delays and losses repeat from run to run, so the limits asserted
    /// below are stable.
    /// </summary>
    private static LinkConditions Rough(int seed, int delayMs, int jitterMs, double loss) => new()
    {
        Seed = seed,
        Delay = TimeSpan.FromMilliseconds(delayMs),
        Jitter = TimeSpan.FromMilliseconds(jitterMs),
        Loss = loss,
    };

    [Fact]
    public void Four_links_with_late_jittered_and_lost_inputs_end_on_the_checksums_of_a_local_run()
    {
        const int ticks = 900;
        var rig = new RelayMatchRig(4, seed: 21, Four);
        for (var i = 0; i < 4; i++)
        {
            // The first set of conditions worsens with each peer: peer 0 has 15 ms, 5 ms of jitter
            // and no loss, peer 3 has 45 ms, 20 ms and 12 %. The second set differs only in its
            // seed.
            rig.Add(Four[i], Rough(10 + i, 15 + 10 * i, 5 + 5 * i, 0.04 * i), Rough(20 + i, 20, 10, 0.05));
        }

        rig.Publish();
        rig.RunUntilVerified(ticks, rig.Peers.ToArray());

        // The peer that got furthest supplies the inputs, so the local run reaches at least as far
        // as the others have verified.
        var furthest = rig.Peers.MaxBy(p => p.Session!.VerifiedFrame.Number)!;
        var local = RelayMatchRig.LocalRun(furthest, furthest.Session!.VerifiedFrame.Number, out var absences);
        RelayMatchRig.AssertAgree(local, rig.Peers.ToArray());
        // The list starts at tick 1, so the checksum of tick n is at index n - 1.
        Assert.All(rig.Peers, p => Assert.Equal(local[p.Session!.VerifiedFrame.Number - 1], p.Session.VerifiedFrame.CalculateChecksum()));
        Assert.All(rig.Peers, p => Assert.Null(p.Session!.FirstDesync));
        // 900 / 60 gives 15 rounds of checksums. Less two for those still on their way, and times
        // the three other peers, that is at least 39 comparisons.
        Assert.All(rig.Peers, p => Assert.True(p.Session!.ChecksumsCompared >= 3 * (ticks / 60 - 2), $"{p.UserId} compared {p.Session.ChecksumsCompared}"));
        Assert.Empty(rig.Session.Desyncs);
        // Only the first ticks, due before any runner heard that the clock started, go without inputs; after
        // them each input rides several packets before its tick is due, so a lost packet seldom costs it.
        var afterStart = absences.Count(a => a.Tick > 10);
        // Four players missing ten ticks each makes 40 at most.
        Assert.True(absences.Count(a => a.Tick <= 10) <= 4 * 10);
        Assert.True(afterStart <= 8, $"{afterStart} inputs went missing after the start: {string.Join(" ", absences)}");
        Assert.True(rig.Session.LateInputs <= 8, $"{rig.Session.LateInputs} inputs came late");
        // Proves that the bad link really lost packets, without which the agreement above would
        // show little.
        Assert.True(rig.Peers[3].Link.Lost.ToRelay >= 50, $"{rig.Peers[3].Link.Lost} packets lost");
        for (var i = 0; i < 4; i++)
        {
            // Each way's delay, plus at most the jitters and the frame and relay steps a message waits for.
            var least = (15 + (10 * i) + 20) * 1000;
            // In microseconds. Peer 0 must lie between 35,000 and 75,000, and peer 3 between
            // 65,000 and 120,000.
            Assert.InRange(rig.Peers[i].Source.RoundTripMicroseconds, least, least + ((5 + (5 * i) + 10 + 25) * 1000));
        }

        Assert.Equal(4, rig.RecordsSent);
        Assert.All(Enumerable.Range(0, 4), p => Assert.True(RelayMatchRig.FrameOf(rig.Peers[0]).PlayerData.Has(p)));
    }

    /// <summary>
    /// Leaves well over a hundred ticks after the latest event, the commands at tick 300, for its
    /// effects to reach the peers.
    /// </summary>
    private const int Ticks = 420;

    public static TheoryData<string> Cases =>
    [
        "an absent player",
        "a forged actor number",
        "another user id",
        "a bot's record",
        "a spectator's role",
        "two commands in one tick",
        "a late joiner",
        "a rejoiner",
        "a drifted checksum",
    ];

    /// <summary>
    /// Four members play a basketball match over the relay; each case changes one thing and checks what every
    /// peer sees. In every case the peers that play on end on the checksums of a local run of the stream.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_peer_sees_the_same_match_when(string change)
    {
        var rig = new RelayMatchRig(4, seed: 33, Four);
        // Three starters leave slot 3 open for the one who joins later.
        var starters = change == "a late joiner" ? 3 : 4;
        for (var i = 0; i < starters; i++)
        {
            rig.Add(Four[i]);
        }

        var (p0, p1, p2) = (rig.Peers[0], rig.Peers[1], rig.Peers[2]);
        var playing = rig.Peers.ToList();
        // These changes affect what peers send from the start, so they must be in place before
        // Publish. Those in the next switch need a match that is already running.
        switch (change)
        {
            case "a forged actor number":
                // One claim is a number nobody has and the other is the actor of slot 0.
                p2.ClaimedActor = 77;
                p1.ClaimedActor = 1;
                break;
            case "another user id":
                // Slot 2 presents a record carrying slot 0's user id.
                p2.EditRecord = r => r.UserID = Four[0];
                break;
            case "a bot's record":
                p2.EditRecord = r => r.IsAI = true;
                break;
            case "a spectator's role":
                p2.EditRecord = r => r.IsSpectator = true;
                break;
            case "two commands in one tick":
                // Both players send at tick 300 with different values, so a command that was lost
                // or overwritten would show.
                p0.AfterPoll = (poll, session) => { if (poll.Tick == 300) session.SendCommand(0, new ChatMessageCommand { ChatMessage = 1234 }); };
                p1.AfterPoll = (poll, session) => { if (poll.Tick == 300) session.SendCommand(1, new ChatMessageCommand { ChatMessage = 4321 }); };
                break;
        }

        rig.Publish();
        RelayPeer? newcomer = null;
        var reported = new List<(int, int)>();
        switch (change)
        {
            case "an absent player":
                rig.RunUntilVerified(150, rig.Peers.ToArray());
                rig.Peers[3].Paused = true;
                // A paused peer verifies nothing more, so waiting for it would not end.
                playing.Remove(rig.Peers[3]);
                break;
            case "a late joiner":
                rig.RunUntilVerified(200, rig.Peers.ToArray());
                newcomer = rig.Add(Four[3]);
                playing.Add(newcomer);
                break;
            case "a rejoiner":
                rig.RunUntilVerified(150, rig.Peers.ToArray());
                // The relay is told that the member went inactive before the peer stops. The
                // others play on to tick 250, so the rejoiner has a gap to make up.
                rig.Relay.MemberInactive(RelayMatchRig.Room, Four[2]);
                p2.Paused = true;
                playing.Remove(p2);
                rig.RunUntilVerified(250, playing.ToArray());
                rig.Relay.MemberJoined(RelayMatchRig.Room, Four[2], 9, false);
                // The same user id connects as a new peer object, while the paused one stays in
                // rig.Peers but out of the list of those playing.
                newcomer = rig.Connect(Four[2]);
                playing.Add(newcomer);
                break;
            case "a drifted checksum":
                p0.Source.DesyncReported += (tick, actor) => reported.Add((tick, actor));
                rig.RunUntilVerified(100, p1);
                // A fault only this program has: its verified state is no longer the others'.
                RelayMatchRig.FrameOf(p1).RNG() = new RNGSession(987654);
                // Its state can no longer match the local run, so it is left out of the agreement
                // check.
                playing.Remove(p1);
                break;
        }

        rig.RunUntilVerified(Ticks, playing.ToArray());
        // Peer 0 plays from start to finish in every case, so its recording covers the whole
        // stream.
        var local = RelayMatchRig.LocalRun(p0, Ticks, out var absences);
        RelayMatchRig.AssertAgree(local, playing.ToArray());
        var frames = playing.Select(RelayMatchRig.FrameOf).ToList();
        switch (change)
        {
            case "an absent player":
                Assert.Contains((3, 200), absences);
                // Absences are pairs of slot and tick. The peer stopped around tick 150, and by
                // 200 the inputs it had sent ahead are used up, so every tick from there to 419 is
                // missing.
                Assert.All(Enumerable.Range(200, Ticks - 200), t => Assert.Contains((3, t), absences));
                Assert.All(frames, f => Assert.False(f.IsPlayerPresent(3)));
                // The relay goes on confirming ticks without waiting for the absent player.
                Assert.True(rig.Session.ConfirmedTick >= Ticks);
                break;
            case "a forged actor number":
                // The actors come out as slot plus one despite the false claims.
                Assert.All(frames, f => Assert.Equal((1, 2, 3, 4), (f.PlayerData.GetActor(0), f.PlayerData.GetActor(1), f.PlayerData.GetActor(2), f.PlayerData.GetActor(3))));
                // The last four bytes of the record hold the actor number. For slot 2 they read 3,
                // not the claimed 77.
                Assert.All(frames, f => Assert.Equal(3, BitConverter.ToInt32(f.PlayerData.GetMessage(2)[^4..])));
                break;
            case "another user id":
            case "a bot's record":
            case "a spectator's role":
                // The three bad records end alike: slot 2 has no player data and no ghost, and
                // each peer, including the sender, counts one refusal.
                Assert.All(frames, f => Assert.Equal((true, true, false, true), (f.PlayerData.Has(0), f.PlayerData.Has(1), f.PlayerData.Has(2), f.PlayerData.Has(3))));
                Assert.All(frames, f => Assert.False(f.GetGhost(PlayerRef.FromIndex(2)).IsValid));
                Assert.All(playing, p => Assert.Equal(1, p.Source.RefusedPlayerData));
                break;
            case "two commands in one tick":
                var commands = p0.Session!.RecordedInputs!.Commands;
                // Commands are keyed by tick times 256 plus the slot, so tick 300 gives 76800 for
                // slot 0 and 76801 for slot 1, and neither replaces the other.
                Assert.Equal(1234, Assert.IsType<ChatMessageCommand>(commands[(300L << 8) | 0]).ChatMessage);
                Assert.Equal(4321, Assert.IsType<ChatMessageCommand>(commands[(300L << 8) | 1]).ChatMessage);
                Assert.Equal(2, commands.Count);
                Assert.All(frames, f => Assert.Equal((1234, 4321), (ChatOf(f, 0), ChatOf(f, 1))));
                break;
            case "a late joiner":
            case "a rejoiner":
                // A late joiner takes the free slot 3, and a rejoiner gets back slot 2, which it
                // held before.
                var slot = change == "a late joiner" ? 3 : 2;
                Assert.Equal(slot, newcomer!.Source.Welcome!.Slot);
                Assert.True(newcomer.Start.Tick >= 200, $"started at {newcomer.Start.Tick}");
                // The state handed to the newcomer must be that of the local run at the same tick,
                // or it would drift from its first step.
                Assert.Equal(local[newcomer.Start.Tick - 1], newcomer.Start.Checksum);
                // The newcomer enters through one resync and sees no game start.
                Assert.Equal((0, 1), (newcomer.GameStarts, newcomer.Resyncs));
                Assert.Null(newcomer.Session!.FirstDesync);
                Assert.True(newcomer.Session.ChecksumsCompared >= 1);
                Assert.All(frames, f => Assert.True(f.PlayerData.Has(slot)));
                break;
            case "a drifted checksum":
                // The state was spoilt after tick 100 and checksums are compared every 60 ticks,
                // so the first mismatch is at 120. It is laid to actor 2, which is slot 1.
                Assert.Equal((120, 2), rig.Session.Desyncs[0]);
                // Includes the drifted peer itself, which hears the same report.
                Assert.All(rig.Peers, p => Assert.Equal((120, 2), p.Source.ReportedDesyncs[0]));
                Assert.Equal((120, 2), reported[0]);
                Assert.All(playing, p => Assert.Equal((120, 2), (p.Session!.FirstDesync!.Tick, p.Session.FirstDesync.Peer)));
                Assert.Contains(rig.RelayLines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("actor 2") && l.Contains("tick 120"));
                break;
        }

        Assert.All(playing, p => Assert.True(p.Source.IsConnected));
    }

    private static int ChatOf(Frame frame, int player)
    {
        // Goes from the player's ghost to its figure, so it needs a player whose record was
        // accepted.
        var seat = frame.GetGhost(PlayerRef.FromIndex(player));
        return frame.Get<FigureFields>(frame.Get<GhostFields>(seat).Figure).ChatMessage;
    }
}
