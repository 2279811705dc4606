/*
 * Records bot matches, sends them through the JSON replay format and plays them back. RecordMatch
 * runs a BotMatch with input recording and collects a checksum after each tick, and Play turns the
 * parsed record into a ReplaySession. One test compares those checksums with the playback's, and
 * the other edits the stored input bytes and expects the session to stop by itself. Assets and
 * Model are shared so that recording and playback use the same data.
 */
using System.Text.Json.Nodes;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

/// <summary>A whole bot match as a replay file: played back it is the same match tick by tick, and a changed input is caught.</summary>
public class BotMatchReplayTests
{
    /// <summary>
    /// At 60 ticks a second this allows 500 s of play.
    /// </summary>
    private const int TickLimit = 30000;
    private static readonly AssetDatabase Assets = Load();
    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    [Theory]
    [InlineData(true, 11)]
    [InlineData(false, 4)]
    public void A_seeded_bot_match_through_its_replay_file_gives_the_same_checksum_every_tick(bool basketball, int seed)
    {
        var (json, live) = RecordMatch(basketball, seed);
        var record = ReplayRecord.FromJson(json, Model, Assets);
        var replay = Play(record);

        var sums = new List<ulong>(live.Count);
        while (!replay.IsFinished)
        {
            // Advancing one tick at a time gives access to each verified frame, so a difference is
            // pinned to its first tick.
            replay.RunTicks(1);
            sums.Add(replay.VerifiedFrame.CalculateChecksum());
        }

        Assert.Equal(live.Count, sums.Count);
        for (int t = 0; t < live.Count; t++)
        {
            Assert.True(live[t] == sums[t], $"seed {seed}: the replay parts from the match at tick {t + 1}");
        }

        Assert.Null(replay.Mismatch);
        // The file holds a checksum every 60 ticks and one for the last tick if the length is no
        // multiple of 60: 121 ticks give 2 + 1 = 3.
        Assert.Equal((live.Count / 60) + (live.Count % 60 == 0 ? 0 : 1), replay.ChecksumsVerified);
        Assert.Equal(EGameplayState.Finished, replay.VerifiedFrame.GetSingleton<GameplayFields>().State);
    }

    [Fact]
    public void A_changed_human_input_stops_the_playback_at_the_next_checksum_tick()
    {
        var (json, _) = RecordMatch(true, 27);
        var file = JsonNode.Parse(json)!.AsObject();
        int players = (int)file["Session"]!["PlayerCount"]!;
        int size = (int)file["InputSize"]!;
        byte[] inputs = Convert.FromBase64String((string)file["Inputs"]!);
        const int changed = 1207;
        // Inputs are stored tick after tick with one InputSize block per player. Ticks count from
        // 1, so tick t starts at block (t - 1) * players, which is player 0's.
        for (int t = changed; t < changed + 30; t++)
        {
            // Human 0 moves right for half a second where the record has him stand still.
            int at = (t - 1) * players * size;
            inputs[at] = (byte)EInputAction.Move;
            inputs[at + 1] = 46;
        }

        file["Inputs"] = Convert.ToBase64String(inputs);
        var replay = Play(ReplayRecord.FromJson(file.ToJsonString(), Model, Assets));
        ReplayMismatch? reported = null;
        // The handler has to be attached before the run, or the report would be missed.
        replay.ChecksumMismatch += m => reported = m;

        replay.RunTicks(TickLimit);

        Assert.NotNull(reported);
        // The change starts at tick 1207 and the next multiple of 60 is 1260. The 20 checksums
        // from tick 60 to tick 1200 still match, and playback halts on the frame that failed.
        Assert.Equal(1260, reported.Tick);
        Assert.Equal(1260, replay.VerifiedFrame.Number);
        Assert.False(replay.IsFinished);
        Assert.Equal(20, replay.ChecksumsVerified);
    }

    private static (string Json, List<ulong> Checksums) RecordMatch(bool basketball, int seed)
    {
        // The session must record inputs from the start, since the replay record is made from it
        // after the match.
        BotMatch match = BotMatch.Start(Assets, basketball, seed, recording: RecordingFlags.Input);
        var sums = new List<ulong>(16000);
        Assert.True(match.RunToEnd(TickLimit, m => sums.Add(m.Frame.CalculateChecksum())), $"seed {seed}: still {match.State} after {match.Ticks} ticks");
        return (ReplayRecord.FromSession(match.Session).ToJson(Model.Commands), sums);
    }

    private static ReplaySession Play(ReplayRecord record) => new(record.PlaybackParameters(Model, Assets));

    private static AssetDatabase Load()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        return assets;
    }
}
