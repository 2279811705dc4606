/*
 * Records a scripted session, turns it into a ReplayRecord and plays it back to check how stored
 * checksums guard a replay. Record runs the live session and can collect a checksum after each
 * tick for comparison; Play starts a replay from a record. The tests cover a faithful playback, an
 * input altered inside the JSON, a start from a snapshot, and records or checksum lists that must
 * be refused. A run of 250 ticks at interval 60 has checksums at 60, 120, 180, 240 and, for its
 * last tick, 250.
 */
using System.Text.Json.Nodes;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests;

// Its tests install the framework log's sinks, which are process-wide: they run one at a time with the others that do.
[Collection("Framework log")]
public class ReplayChecksumTests
{
    private const int Players = 4;

    /// <summary>
    /// Starts a session in which all players are local, installs the fixture's input script and
    /// runs it tick by tick. When given, sums receives one checksum per tick, so tick n is found at
    /// index n - 1. With zero ticks the session comes back scripted but not yet advanced.
    /// </summary>
    private static SessionBase Record(SimulationModel model, int ticks, int interval, List<ulong>? sums = null)
    {
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = new FixtureRuntimeConfig { Seed = 7 },
            SessionConfig = new SessionConfig { PlayerCount = Players, ChecksumInterval = interval },
            LocalPlayerCount = Players,
        }, "LocalPlayer").Session;
        FixtureSimulation.Script(session);
        for (var i = 0; i < ticks; i++)
        {
            session.RunTicks(1);
            sums?.Add(session.VerifiedFrame.CalculateChecksum());
        }

        return session;
    }

    private static ReplaySession Play(SimulationModel model, ReplayRecord record) => (ReplaySession)SessionRunner.Start(record.PlaybackParameters(model), "LocalPlayer").Session;

    /// <summary>
    /// Interval 0 gives the same ticks as 60. A run of 59 ticks never reaches the first multiple of
    /// 60, so only its last tick has a checksum.
    /// </summary>
    [Theory]
    [InlineData(60, 250, new[] { 60, 120, 180, 240, 250 })]
    [InlineData(0, 250, new[] { 60, 120, 180, 240, 250 })]
    [InlineData(50, 250, new[] { 50, 100, 150, 200, 250 })]
    [InlineData(60, 59, new[] { 59 })]
    public void A_recording_keeps_the_checksum_of_every_checksum_tick_and_of_its_last_and_the_file_carries_them(int interval, int ticks, int[] expectedTicks)
    {
        var model = FixtureSimulation.Build();
        var sums = new List<ulong>();
        var live = Record(model, ticks, interval, sums);

        // Goes through JSON text and back, so the assertions below also cover what the file format
        // keeps.
        var record = ReplayRecord.FromJson(ReplayRecord.FromSession(live).ToJson(model.Commands), model);

        Assert.Equal(expectedTicks, record.Checksums.Select(c => c.Tick));
        Assert.All(record.Checksums, c => Assert.Equal(sums[c.Tick - 1], c.Checksum));
        var replay = Play(model, record);
        // Asks for far more ticks than were recorded; the replay must finish by itself at the end
        // of the record.
        replay.RunTicks(10 * ticks);
        Assert.Null(replay.Mismatch);
        Assert.Equal(expectedTicks.Length, replay.ChecksumsVerified);
        Assert.True(replay.IsFinished);
    }

    /// <summary>
    /// A change at 130 shows at 180, the next multiple of 60, and one at 180 shows at once. A
    /// change at 241 comes after the last multiple, so only the final checksum at 250 can reveal
    /// it. The flag chooses between running ticks directly and feeding in elapsed time.
    /// </summary>
    [Theory]
    [InlineData(true, 130, 180)]
    [InlineData(true, 180, 180)]
    [InlineData(false, 241, 250)]
    public void A_changed_input_is_reported_at_the_first_checksum_tick_at_or_after_it_and_the_playback_stops(bool skip, int changedTick, int reportedTick)
    {
        var model = FixtureSimulation.Build();
        var live = Record(model, 250, 60);
        var json = JsonNode.Parse(ReplayRecord.FromSession(live).ToJson(model.Commands))!.AsObject();
        var inputs = Convert.FromBase64String((string)json["Inputs"]!);
        var inputSize = (int)json["InputSize"]!;
        // Inputs lie tick after tick, with one block per player, and ticks count from 1. Tick 130
        // therefore starts at 129 * 4 * inputSize, and the first byte of the first player's input
        // is changed. XOR with a nonzero value is certain to change it.
        inputs[(changedTick - 1) * Players * inputSize] ^= 0x05;
        json["Inputs"] = Convert.ToBase64String(inputs);
        var record = ReplayRecord.FromJson(json.ToJsonString(), model);
        var errors = new List<string>();
        // The third sink collects error messages, which are checked at the end. It is installed
        // before playback starts so that no report is missed.
        LockstepLog.Framework.Install(null, null, errors.Add, null);
        var replay = Play(model, record);
        var reports = new List<ReplayMismatch>();
        replay.ChecksumMismatch += reports.Add;

        if (skip)
        {
            replay.RunTicks(1000);
        }
        else
        {
            // Each call passes the time of one tick; 400 calls are well beyond the 250 recorded
            // ticks.
            for (var i = 0; i < 400; i++) replay.UpdateMicroseconds(FixtureSimulation.TickMicroseconds(replay));
        }

        var mismatch = Assert.Single(reports);
        Assert.Same(mismatch, replay.Mismatch);
        Assert.Equal(reportedTick, mismatch.Tick);
        Assert.Equal(record.Checksums.Single(c => c.Tick == reportedTick).Checksum, mismatch.RecordedChecksum);
        Assert.NotEqual(mismatch.RecordedChecksum, mismatch.ReplayedChecksum);
        Assert.Equal(reportedTick, replay.VerifiedFrame.Number);
        Assert.Equal(mismatch.ReplayedChecksum, replay.VerifiedFrame.CalculateChecksum());
        // Further requests must not move the replay past the tick where it stopped.
        replay.RunTicks(100);
        Assert.Equal(reportedTick, replay.VerifiedFrame.Number);
        Assert.Contains(errors, e => e.Contains($"checksum mismatch at tick {reportedTick}", StringComparison.Ordinal)
            && e.Contains(mismatch.RecordedChecksum.ToString("X16"), StringComparison.Ordinal)
            && e.Contains(mismatch.ReplayedChecksum.ToString("X16"), StringComparison.Ordinal));
    }

    [Fact]
    public void A_replay_started_from_a_snapshot_checks_only_the_ticks_it_plays()
    {
        var model = FixtureSimulation.Build();
        var live = Record(model, 0, 60);
        var start = new Frame(model);
        live.RunTicks(100);
        // Copies the frame at tick 100 before the live session runs on to 250, because the
        // snapshot below must describe tick 100.
        start.CopyFrom(live.Verified);
        live.RunTicks(150);
        var replay = (ReplaySession)SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = live.Parameters.RuntimeConfig,
            SessionConfig = live.Config,
            GameMode = DeterministicGameMode.Replay,
            ReplayInputProvider = live.RecordedInputs,
            ReplayChecksums = live.RecordedChecksums,
            InitialFrame = 100,
            FrameData = Snapshots.FrameSnapshot.Serialize(new FrameView(start)),
            LocalPlayerCount = 0,
        }, "GoalReplay").Session;
        replay.RunTicks(150);
        Assert.Null(replay.Mismatch);
        // Ticks 101 to 250 are played, which contain the checksum ticks 120, 180 and 240. The one
        // at 60 lies before the snapshot and is not counted.
        Assert.Equal(3, replay.ChecksumsVerified);
    }

    /// <summary>
    /// Each row has a label for the failure message, an edit that spoils a valid 250-tick record,
    /// and the reason the refusal must give. The edits rely on the list being 60, 120, 180, 240,
    /// 250: index 4 is the last tick, for example. The overlong case adds a sixth entry where four
    /// multiples of 60 and the last tick allow five.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> RefusedRecords => new()
    {
        { "format 1", r => r["Version"] = 1, "format version 1 was written by an older build" },
        { "format 3", r => r["Version"] = 3, "format version 3, expected 2" },
        { "no checksum list", r => r.Remove("Checksums"), "checksum list is missing" },
        { "an empty entry", r => r["Checksums"]![2] = null, "checksum list holds an empty entry" },
        { "unordered", r => Swap(r["Checksums"]!.AsArray(), 0, 1), "not in ascending tick order: tick 60 follows tick 120" },
        { "a repeated tick", r => r["Checksums"]![1]!["Tick"] = 60, "tick 60 follows tick 60" },
        { "beyond the record", r => r["Checksums"]![4]!["Tick"] = 251, "tick 251 is outside the record's ticks 1..250" },
        { "tick 0", r => r["Checksums"]![0]!["Tick"] = 0, "tick 0 is outside the record's ticks 1..250" },
        { "overlong", r => r["Checksums"]!.AsArray().Add(new JsonObject { ["Tick"] = 250, ["Value"] = 1 }), "6 checksums for 250 ticks at one per 60 ticks; at most 5" },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public void Records_of_another_format_or_with_a_bad_checksum_list_are_refused_with_their_reason(string refused, Action<JsonObject> spoil, string reason)
    {
        var model = FixtureSimulation.Build();
        var json = JsonNode.Parse(ReplayRecord.FromSession(Record(model, 250, 60)).ToJson(model.Commands))!.AsObject();
        spoil(json);

        var error = Assert.Throws<ReplayException>(() => ReplayRecord.FromJson(json.ToJsonString(), model));
        Assert.True(error.Message.StartsWith("ReplayRecord.FromJson: ", StringComparison.Ordinal) && error.Message.Contains(reason, StringComparison.Ordinal), refused + ": " + error.Message);
    }

    [Fact]
    public void A_replay_session_refuses_checksums_out_of_order()
    {
        var model = FixtureSimulation.Build();
        var record = ReplayRecord.FromSession(Record(model, 130, 60));
        // The constructor itself must refuse the list, so nothing is played. The 130-tick record
        // has checksums at 60, 120 and 130; reversed, the first bad pair is 120 after 130.
        var error = Assert.Throws<ArgumentException>(() => new ReplaySession(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = record.ReadRuntimeConfig(model),
            SessionConfig = record.SessionConfig,
            GameMode = DeterministicGameMode.Replay,
            ReplayInputProvider = record.Inputs,
            ReplayChecksums = record.Checksums.Reverse().ToArray(),
            LocalPlayerCount = 0,
        }));
        Assert.Contains("tick 120 follows 130", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on clones because a JsonNode can have only one parent, and assigning a node that still
    /// belongs to the array would throw.
    /// </summary>
    private static void Swap(JsonArray list, int a, int b)
    {
        var first = list[a]!.DeepClone();
        list[a] = list[b]!.DeepClone();
        list[b] = first;
    }
}
