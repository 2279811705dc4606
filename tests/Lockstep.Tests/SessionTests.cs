/*
 * Runs whole sessions on the fixture simulation and checks that they stay deterministic through
 * snapshots, replays, prediction and sync tests. Most tests begin with RunLocal, which starts a
 * local session, scripts its inputs and steps it tick by tick while collecting checksums; they
 * then compare frames by number, checksum and the fixture's Score singleton. The tests of damaged
 * snapshots unpack the gzip data with Unzip, change single bytes and pack it again with Zip, so
 * that the damage reaches the checks behind the decompression. Others work on a bare Frame or on
 * RecordedInputs without a session.
 */
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Snapshots;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests;

// Its tests install the framework log's sinks, which are process-wide: they run one at a time with the others that do.
[Collection("Framework log")]
public class SessionTests
{
    private const int Players = 4;

    /// <summary>
    /// Steps one tick per call so that UpdateView adds one checksum for each tick. With zero ticks
    /// the list is empty and the session stands at frame 0. The handler stays attached, so ticks a
    /// caller runs later are added to the same list.
    /// </summary>
    private static (SessionBase Session, List<ulong> Checksums) RunLocal(SimulationModel model, int ticks, int syncTest = 0)
    {
        var parameters = FixtureSimulation.Parameters(model, Players);
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = parameters.Model,
            RuntimeConfig = parameters.RuntimeConfig,
            SessionConfig = parameters.SessionConfig,
            LocalPlayerCount = Players,
            SyncTestTicks = syncTest,
        }, "LocalPlayer").Session;
        FixtureSimulation.Script(session);
        var sums = new List<ulong>();
        // Attached before the first tick, which puts the checksum of tick n at index n - 1.
        session.UpdateView += s => sums.Add(s.VerifiedFrame.CalculateChecksum());
        for (var i = 0; i < ticks; i++) session.RunTicks(1);
        return (session, sums);
    }

    [Fact]
    public void Two_runs_from_the_same_start_and_inputs_agree_on_every_tick()
    {
        var a = RunLocal(FixtureSimulation.Build(), 300);
        var b = RunLocal(FixtureSimulation.Build(), 300);
        Assert.Equal(300, a.Checksums.Count);
        Assert.Equal(a.Checksums, b.Checksums);
        Assert.True(a.Session.VerifiedFrame.GetSingleton<Score>().Total > 0, "the fixture should score in 300 ticks");
        Assert.Equal(300, a.Session.VerifiedFrame.GetGlobals<FixtureGlobals>().Ticks);
    }

    [Fact]
    public void Update_runs_whole_ticks_carries_the_remainder_and_stops_at_the_limit()
    {
        var session = RunLocal(FixtureSimulation.Build(), 0).Session;
        session.UpdateMicroseconds(10_000);
        Assert.Equal(0, session.VerifiedFrame.Number);
        // Two updates of 10,000 make 20,000 microseconds: more than the 16,667 or so of one tick
        // at 60 per second, less than two. The second call therefore reaches frame 1 only if the
        // first one's time was kept.
        session.UpdateMicroseconds(10_000);
        Assert.Equal(1, session.VerifiedFrame.Number);
        // A full second is worth about 60 ticks, but one update may advance by no more than
        // MaxVerifiedTicksPerUpdate.
        session.UpdateMicroseconds(1_000_000);
        Assert.Equal(1 + session.MaxVerifiedTicksPerUpdate, session.VerifiedFrame.Number);
        session.IsPaused = true;
        session.UpdateMicroseconds(1_000_000);
        Assert.Equal(1 + session.MaxVerifiedTicksPerUpdate, session.VerifiedFrame.Number);
        session.IsPaused = false;
        // RunTicks takes a count instead of time and is not held to the limit per update: all 540
        // ticks run in one call. The exact sum also shows that the second spent paused added no
        // ticks.
        session.RunTicks(9 * 60);
        Assert.Equal(1 + session.MaxVerifiedTicksPerUpdate + 540, session.VerifiedFrame.Number);
    }

    [Fact]
    public void The_tick_length_is_raw_1092_at_60_ticks_per_second()
    {
        var session = RunLocal(FixtureSimulation.Build(), 1).Session;
        // One second is 65536 in raw fixed-point units, and 65536 / 60 = 1092.27, cut to 1092.
        Assert.Equal(1092, session.VerifiedFrame.FrameworkGlobals.DeltaTime.RawValue);
    }

    [Fact]
    public void A_snapshot_round_trips_and_a_tampered_or_truncated_one_is_refused_without_touching_the_target()
    {
        var model = FixtureSimulation.Build();
        var session = RunLocal(model, 120).Session;
        var frame = session.VerifiedFrame;
        var bytes = FrameSnapshot.Serialize(frame);
        var restored = new Frame(model);
        FrameSnapshot.Restore(bytes, restored);
        Assert.Equal(frame.Number, restored.Number);
        Assert.Equal(frame.CalculateChecksum(), restored.CalculateChecksum());

        var target = new Frame(model);
        var before = target.CalculateChecksum();
        // The snapshot is gzip data, so it is unpacked before the change; a bit flipped in the
        // packed bytes could fail in decompression before the frame's checksum is ever compared.
        var raw = Unzip(bytes);
        // Flip a bit inside a mover's position: the frame still looks sound, its checksum does not.
        var moverOffset = raw.Length - model.Layout.BlockSize - 4 + model.Layout.Components[0].DataOffset;
        // The frame block ends 4 bytes before the end of the unpacked data, so its start is
        // counted back from there; DataOffset then leads to the first slot of component 0. The
        // mask flips a single bit.
        raw[moverOffset] ^= 0x10;
        var ex = Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(Zip(raw), target));
        Assert.Contains("checksum", ex.Message);
        // Three more kinds of damage: a gzip stream cut in half, a sound gzip stream holding just
        // 100 bytes of the snapshot, and bytes that are no gzip at all. Each has to surface as
        // SnapshotException instead of the decompressor's own exception.
        Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(bytes[..(bytes.Length / 2)], target));
        Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(Zip(Unzip(bytes)[..100]), target));
        Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(new byte[] { 1, 2, 3 }, target));
        // The same target went through all four refusals, so a partial write by any of them would
        // show in this one comparison.
        Assert.Equal(before, target.CalculateChecksum());
    }

    /// <summary>
    /// Each name picks a branch in the test below, where anything but "player record" takes the
    /// free slot path.
    /// </summary>
    public static TheoryData<string> DigestCovered => ["player record", "free slot"];

    /// <summary>The checksum covers the globals and live entities; what it does not cover the snapshot's digest does.</summary>
    [Theory]
    [MemberData(nameof(DigestCovered))]
    public void A_snapshot_whose_player_records_or_free_slots_were_altered_is_refused_and_the_target_kept(string altered)
    {
        var model = FixtureSimulation.Build();
        var session = RunLocal(model, 10).Session;
        session.SetPlayerData(0, FixturePlayer.Message("Abel", 10));
        // The record reaches the frame through a tick, so ticks must run between SetPlayerData and
        // Serialize for the name to be in the bytes.
        session.RunTicks(5);
        var raw = Unzip(FrameSnapshot.Serialize(session.VerifiedFrame));
        var blockStart = raw.Length - model.Layout.BlockSize - 4;
        if (altered == "player record")
        {
            // Turns "Abel" into "Abez". The length stays the same, so the record can still be read
            // and only its content differs.
            raw[raw.AsSpan().IndexOf("Abel"u8) + 3] = (byte)'z';
        }
        else
        {
            var mover = model.Layout.Components[0];
            Assert.True(BitConverter.ToInt32(raw, blockStart + mover.CountOffset) < mover.Capacity, "the last mover slot is free");
            // The last slot begins Capacity - 1 strides into the component's data. The assertion
            // before it guards the premise: were the component full, this would alter a live mover
            // and the checksum would refuse the snapshot instead of the digest.
            raw[blockStart + mover.DataOffset + (mover.Stride * (mover.Capacity - 1))] ^= 0x10;
        }

        var target = RunLocal(model, 3).Session.Verified;
        // Player data is compared separately because the checksum leaves it out: a record written
        // into the target before the refusal would change Has(0) and nothing else here.
        var before = (target.Number, target.CalculateChecksum(), target.PlayerData.Has(0));
        var ex = Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(Zip(raw), target));
        Assert.Contains("digest", ex.Message);
        Assert.Equal(before, (target.Number, target.CalculateChecksum(), target.PlayerData.Has(0)));
    }

    [Fact]
    public void A_snapshot_whose_bookkeeping_was_damaged_is_refused()
    {
        var model = FixtureSimulation.Build();
        var frame = RunLocal(model, 10).Session.VerifiedFrame;
        var raw = Unzip(FrameSnapshot.Serialize(frame));
        var blockStart = raw.Length - model.Layout.BlockSize - 4;
        var count = blockStart + model.Layout.Components[0].CountOffset;
        // Overwrites the stored count of component 0 in place. Looking for the component's name in
        // the message tells this refusal from those for a wrong checksum or digest.
        BitConverter.TryWriteBytes(raw.AsSpan(count), 5000);
        var ex = Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(Zip(raw), new Frame(model)));
        Assert.Contains("Mover", ex.Message);
    }

    [Fact]
    public void A_replay_written_to_json_and_played_back_ends_on_the_live_checksum()
    {
        var model = FixtureSimulation.Build();
        var live = RunLocal(model, 200).Session;
        // Sent after 200 ticks, so the command lies in the middle of the recording and has to
        // survive the trip through JSON; the last assertion finds its code in the replayed frame.
        live.SendCommand(1, new ChatCommand { Code = 2005 });
        live.RunTicks(50);
        var json = ReplayRecord.FromSession(live).ToJson(model.Commands);
        var record = ReplayRecord.FromJson(json, model);
        Assert.Equal(250, record.Length);
        var replay = SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = record.ReadRuntimeConfig(model),
            SessionConfig = record.SessionConfig,
            GameMode = DeterministicGameMode.Replay,
            ReplayInputProvider = record.Inputs,
            LocalPlayerCount = 0,
        }, "LocalPlayer").Session;
        // Asks for far more ticks than were recorded. The replay must stop at 200 + 50 = 250,
        // where the recorded inputs end.
        replay.RunTicks(1000);
        Assert.Equal(250, replay.VerifiedFrame.Number);
        Assert.Equal(live.VerifiedFrame.CalculateChecksum(), replay.VerifiedFrame.CalculateChecksum());
        Assert.Equal(2005, replay.VerifiedFrame.GetSingleton<Score>().LastChat);
    }

    /// <summary>
    /// The cases go from text that is not JSON to fields that contradict each other. The one
    /// claiming 2,000,000,000 ticks with empty inputs must end in ReplayException like the rest,
    /// not in a failed allocation.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Version\":2}")]
    [InlineData("{\"Version\":2,\"Session\":{\"UpdateFPS\":60,\"PlayerCount\":4,\"RollbackWindow\":30},\"InputSize\":4,\"Length\":2000000000,\"Inputs\":\"\",\"Flags\":\"\"}")]
    [InlineData("{\"Version\":2,\"Session\":{\"UpdateFPS\":60,\"PlayerCount\":4,\"RollbackWindow\":30},\"InputSize\":4,\"Length\":1,\"Inputs\":\"AAAA\",\"Flags\":\"AAAAAA==\"}")]
    [InlineData("{\"Version\":2,\"Session\":{\"UpdateFPS\":60,\"PlayerCount\":400,\"RollbackWindow\":30},\"InputSize\":4,\"Length\":0,\"Inputs\":\"\",\"Flags\":\"\"}")]
    public void A_malformed_replay_file_gives_a_clear_error(string json)
    {
        var ex = Assert.Throws<ReplayException>(() => ReplayRecord.FromJson(json, FixtureSimulation.Build()));
        Assert.StartsWith("ReplayRecord.FromJson", ex.Message);
    }

    /// <summary>
    /// Each row holds a label, an edit made to the parsed JSON of a good replay, and the words the
    /// refusal must contain. Assigning null keeps the key with a null value, while Remove drops the
    /// key.
    /// </summary>
    public static TheoryData<string, Action<System.Text.Json.Nodes.JsonObject>, string> SpoiledReplays => new()
    {
        { "no message list", r => r["Messages"] = null, "message list is missing" },
        { "an empty message", r => r["Messages"]!.AsArray().Add(null), "empty entry" },
        { "no start parameters", r => r.Remove("RuntimeConfig"), "no start parameters" },
        { "empty start parameters", r => r["RuntimeConfig"] = "", "no start parameters" },
        { "unreadable start parameters", r => r["RuntimeConfig"] = "AAA=", "start parameters cannot be read" },
    };

    [Theory]
    [MemberData(nameof(SpoiledReplays))]
    public void A_replay_file_that_could_not_be_played_is_refused_when_read_with_its_reason(string spoiled, Action<System.Text.Json.Nodes.JsonObject> spoil, string reason)
    {
        var model = FixtureSimulation.Build();
        var live = RunLocal(model, 20).Session;
        // The command gives the recording a message, so the message list that some rows spoil is
        // not empty to begin with.
        live.SendCommand(1, new ChatCommand { Code = 7 });
        live.RunTicks(5);
        var record = System.Text.Json.Nodes.JsonNode.Parse(ReplayRecord.FromSession(live).ToJson(model.Commands))!.AsObject();
        spoil(record);

        var ex = Assert.Throws<ReplayException>(() => ReplayRecord.FromJson(record.ToJsonString(), model));
        // The label and the full message go into the failure text, since a plain Assert.True would
        // not say which row failed or what was thrown.
        Assert.True(ex.Message.StartsWith("ReplayRecord.FromJson: ", StringComparison.Ordinal) && ex.Message.Contains(reason, StringComparison.Ordinal), spoiled + ": " + ex.Message);
    }

    [Fact]
    public void Recorded_inputs_outgrow_their_capacity_without_losing_ticks()
    {
        // With room for 10 ticks and a growth of 0, storing 35 ticks forces the recorder to make
        // room even though the configured growth adds none.
        var inputs = new RecordedInputs(2, 4, capacityTicks: 10, growth: 0);
        var tick = new TickInput(2, 4);
        for (var t = 1; t <= 35; t++)
        {
            // One TickInput is reused for every tick, so Record has to copy its contents. If it
            // kept the reference, reading tick 1 below would give 35 instead of 1.
            tick.Tick = t;
            tick.Data[0] = (byte)t;
            tick.Present[0] = tick.Present[1] = true;
            inputs.Record(tick);
        }

        Assert.True(inputs.Capacity >= 35);
        var read = new TickInput(2, 4);
        Assert.True(inputs.TryGetInput(1, read));
        Assert.Equal(1, read.Data[0]);
        Assert.True(inputs.TryGetInput(35, read));
        Assert.Equal(35, read.Data[0]);
        Assert.False(inputs.TryGetInput(36, read));
    }

    [Fact]
    public void A_predicted_run_with_late_jittered_inputs_verifies_the_all_at_once_checksums_and_raises_each_goal_once()
    {
        const int ticks = 400;
        var model = FixtureSimulation.Build();

        // The reference: every input known at once.
        var reference = SessionRunner.Start(FixtureSimulation.Parameters(model, Players), "ref").Session;
        FixtureSimulation.Script(reference);
        var referenceSums = new List<ulong>();
        var referenceGoals = new List<int>();
        // Packs a goal into one number: tick 37 and mover 2 give 3702, and dividing by 100 gives
        // the tick back. This holds as long as mover numbers stay below 100.
        reference.EventRaised += e => { if (e is GoalEvent g) referenceGoals.Add(g.Tick * 100 + g.Mover); };
        reference.UpdateView += s => referenceSums.Add(s.VerifiedFrame.CalculateChecksum());
        for (var i = 0; i < ticks; i++) reference.RunTicks(1);

        var relay = new DelayedRelay(Players, localPlayer: 0);
        // These settings are written out here and must simulate the same game as
        // FixtureSimulation.Parameters does for the reference, or the checksums part without any
        // fault in prediction.
        var online = (OnlineSession)SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = new FixtureRuntimeConfig { Seed = 7 },
            SessionConfig = new SessionConfig { PlayerCount = Players, RollbackWindow = 30 },
            GameMode = DeterministicGameMode.Online,
            LocalPlayerCount = 1,
            NetworkClient = relay,
        }, "online").Session;
        FixtureSimulation.Script(online);
        var verifiedSums = new Dictionary<int, ulong>();
        var goals = new List<int>();
        var bounces = 0;
        online.EventRaised += e =>
        {
            if (e is GoalEvent g)
            {
                Assert.True(g.IsVerified);
                goals.Add(g.Tick * 100 + g.Mover);
                // Leaves a zero for the goal's tick, which the comparison below skips. UpdateView
                // puts a real checksum there when that tick is the verified frame it reports.
                verifiedSums[g.Tick] = 0;
            }

            if (e is BounceEvent) bounces++;
        };
        // One update can verify several ticks or none, so the sums are keyed by frame number
        // instead of being appended, and ticks passed over within an update get no checksum.
        online.UpdateView += s => verifiedSums[s.VerifiedFrame.Number] = s.VerifiedFrame.CalculateChecksum();
        var guard = 0;
        // Each update passes the time of one tick. The guard allows 4,000 updates, so a session
        // that stalls on missing inputs ends in the failed assertion below and not in an endless
        // loop.
        while (online.VerifiedFrame.Number < ticks && guard++ < 10 * ticks)
            online.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(online));

        Assert.True(online.VerifiedFrame.Number >= ticks);
        Assert.True(online.Rollbacks > 0, "jittered remote inputs should force rollbacks");
        foreach (var (tick, sum) in verifiedSums)
        {
            // Tick 1 sits at index 0 of the reference list. The online session may run past tick
            // 400, where the reference has nothing to compare.
            if (tick >= 1 && tick <= ticks && sum != 0) Assert.Equal(referenceSums[tick - 1], sum);
        }

        // Compares order as well as content, so a goal raised again when its tick is simulated
        // anew after a rollback would make the lists differ.
        Assert.Equal(referenceGoals, goals.Where(g => g / 100 <= ticks));
        Assert.NotEmpty(goals);
        Assert.True(bounces > 0);
    }

    [Fact]
    public void Synced_events_are_not_raised_in_predicted_frames()
    {
        var model = FixtureSimulation.Build();
        var frame = new Frame(model);
        frame.IsVerified = false;
        Assert.Null(frame.Events.Raise<GoalEvent>());
        Assert.NotNull(frame.Events.Raise<BounceEvent>());
        frame.IsVerified = true;
        Assert.NotNull(frame.Events.Raise<GoalEvent>());
        // The two are the bounce and the verified goal; the goal refused while the frame was
        // predicted must leave no entry.
        Assert.Equal(2, frame.Events.Count);
        Assert.Throws<ArgumentOutOfRangeException>("eventID", () => frame.Events.GetEventType(14));
        Assert.Equal(typeof(BounceEvent), frame.Events.GetEventType(1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Pooled_events_are_distinct_within_a_tick_and_come_back_reset(int raised)
    {
        var frame = new Frame(FixtureSimulation.Build()) { IsVerified = true };
        var first = new List<GoalEvent>();
        for (var i = 0; i < raised; i++)
        {
            var goal = frame.Events.Raise<GoalEvent>()!;
            Assert.Equal(0, goal.Mover);
            // A non-zero mark makes a stale value visible: if the event came back from the pool
            // without a reset, the second loop would read this number instead of 0.
            goal.Mover = i + 1;
            first.Add(goal);
        }

        Assert.Equal(raised, first.Distinct().Count());
        frame.Events.Clear();
        for (var i = 0; i < raised; i++)
        {
            var again = frame.Events.Raise<GoalEvent>()!;
            // Finding the instance among the earlier ones shows that Clear returned it to the pool
            // and that Raise did not allocate a new one.
            Assert.Contains(again, first);
            Assert.Equal(0, again.Mover);
        }

        Assert.Equal(raised, frame.Events.Count);
    }

    [Fact]
    public void The_sync_test_passes_a_deterministic_system_and_catches_one_that_reads_outside_the_frame()
    {
        var ok = RunLocal(FixtureSimulation.Build(), 60, syncTest: 8).Session;
        // Requiring more than 40 checks in 60 ticks keeps a sync test that never compares anything
        // from passing. The second run differs only in the leaky flag, and its exception comes out
        // of the ticks inside RunLocal.
        Assert.True(((SyncTestSession)ok).Checks > 40);
        var ex = Assert.Throws<DesyncException>(() => RunLocal(FixtureSimulation.Build(leaky: true), 60, syncTest: 8));
        Assert.True(ex.Tick > 0);
    }

    [Fact]
    public void A_second_command_in_one_tick_goes_out_in_the_next()
    {
        var session = RunLocal(FixtureSimulation.Build(), 1).Session;
        session.SendCommand(0, new ChatCommand { Code = 1 });
        session.SendCommand(0, new ChatCommand { Code = 2 });
        session.RunTicks(1);
        Assert.Equal(1, session.VerifiedFrame.GetSingleton<Score>().LastChat);
        Assert.Equal(1, session.VerifiedFrame.GetSingleton<Score>().Chats);
        session.RunTicks(1);
        Assert.Equal(2, session.VerifiedFrame.GetSingleton<Score>().LastChat);
        // A third tick with nothing left to send: the count must stay at 2, so a command is not
        // delivered again once it has gone out.
        session.RunTicks(1);
        Assert.Equal(2, session.VerifiedFrame.GetSingleton<Score>().Chats);
    }

    [Fact]
    public void Player_data_of_one_tick_is_stored_for_all_before_the_signals_run_in_ascending_order()
    {
        var session = RunLocal(FixtureSimulation.Build(), 1).Session;
        // Sent in the order 2, 0, 1, so that ascending signals cannot come from the order of the
        // calls.
        session.SetPlayerData(2, FixturePlayer.Message("Cara", 12));
        session.SetPlayerData(0, FixturePlayer.Message("Abel", 10));
        session.SetPlayerData(1, FixturePlayer.Message("bad!", 11));
        session.RunTicks(1);
        var f = session.VerifiedFrame;
        // Player 1 (index 0) saw 2 stored records, then player 3 (index 2) saw 2 as well.
        Assert.Equal(1 * 10 + 2, f.GetSingleton<Score>().PlayersWithData / 100);
        // PlayersWithData holds two digits per signal, the player number times 10 plus the records
        // stored at that moment. Here it is 1232: 12 for the first signal and 32 for the second.
        Assert.Equal(3 * 10 + 2, f.GetSingleton<Score>().PlayersWithData % 100);
        Assert.Equal("Abel", f.PlayerData.GetRecord<FixturePlayer>(0)!.Name);
        Assert.Equal(12, f.PlayerData.GetActor(2));
        // The record named "bad!" is not stored, which is why both signals counted 2 records and
        // not 3.
        Assert.False(f.PlayerData.Has(1));
    }

    [Fact]
    public void A_throwing_player_data_handler_is_logged_and_the_next_player_still_arrives()
    {
        var errors = new List<string>();
        Logging.LockstepLog.Framework.Install(null, null, errors.Add, null);
        var session = RunLocal(FixtureSimulation.Build(throwingSignal: true), 1).Session;
        session.SetPlayerData(0, FixturePlayer.Message("Abel", 10));
        session.SetPlayerData(1, FixturePlayer.Message("Beth", 11));
        session.RunTicks(1);
        Assert.Contains(errors, e => e.Contains("ThrowingSignalSystem"));
        // The last two digits belong to the latest signal: 2 * 10 + 2 is the player at index 1,
        // with both records stored in spite of the exception.
        Assert.Equal(22, session.VerifiedFrame.GetSingleton<Score>().PlayersWithData % 100);
    }

    [Fact]
    public void Instant_replay_snapshots_answer_the_latest_at_or_before_else_the_next_later()
    {
        var model = FixtureSimulation.Build();
        var p = FixtureSimulation.Parameters(model, Players);
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = p.RuntimeConfig,
            SessionConfig = p.SessionConfig,
            LocalPlayerCount = Players,
            InstantReplaySnapshotsPerSecond = 4,
            InstantReplayLength = Quillon.Lockstep.Numerics.FP.FromInt(2),
        }, "live").Session;
        FixtureSimulation.Script(session);
        session.StartRecordingInstantReplaySnapshots();
        session.RunTicks(600);
        // Four snapshots per second at 60 ticks per second means one every 15 ticks. Frame 599 is
        // answered by 39 * 15 = 585, and 600 by itself.
        Assert.Equal(585, session.GetInstantReplaySnapshot(599)!.Value.Number);
        Assert.Equal(600, session.GetInstantReplaySnapshot(600)!.Value.Number);
        var oldest = session.GetInstantReplaySnapshot(0)!.Value.Number;
        // Frame 0 is older than what is kept, so the answer is the oldest snapshot left. It must
        // still reach back the configured 2 seconds, which are 120 ticks.
        Assert.True(oldest > 0 && oldest <= 600 - 120);

        // A replay runner started from a snapshot and the recorded inputs reaches the live frame.
        var snapshot = session.GetInstantReplaySnapshot(540)!.Value;
        var replay = SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = p.RuntimeConfig,
            SessionConfig = p.SessionConfig,
            GameMode = DeterministicGameMode.Replay,
            ReplayInputProvider = session.RecordedInputs,
            InitialFrame = snapshot.Number,
            FrameData = FrameSnapshot.Serialize(snapshot),
            LocalPlayerCount = 0,
        }, "GoalReplay").Session;
        var resynced = false;
        // The handler is attached after Start has returned, so the resync must be announced while
        // RunTicks runs for the flag to be set.
        replay.GameResynced += _ => resynced = true;
        // Covers just the distance to the live frame: from a snapshot at 540 that is 60 ticks.
        replay.RunTicks(600 - snapshot.Number);
        Assert.True(resynced);
        Assert.Equal(session.VerifiedFrame.CalculateChecksum(), replay.VerifiedFrame.CalculateChecksum());
    }

    private static byte[] Unzip(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var gz = new System.IO.Compression.GZipStream(input, System.IO.Compression.CompressionMode.Decompress);
        using var output = new MemoryStream();
        gz.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Zip(byte[] raw)
    {
        using var output = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so its scope has to end
        // before ToArray; otherwise the data would be cut short.
        using (var gz = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Fastest, true))
            gz.Write(raw);
        return output.ToArray();
    }
}
