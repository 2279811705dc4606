/*
 * Damages known-good inputs with the Mutate helpers, offers them to their readers and plays on
 * with what was accepted. Each test owns a Random with a fixed seed, and all its cases draw from
 * that one sequence, so an added or removed draw changes every later case. Expected refusals are
 * caught only around the reading or starting step; an exception from later play therefore fails
 * the test. Counters of accepted inputs keep a test from passing when everything was refused.
 */
using System.IO.Compression;
using System.Text;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Serialization;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Snapshots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests;

/// <summary>
/// Seeded, bounded fuzzing of everything a match takes from outside: the start parameters' and the
/// participants' byte forms, replay files and snapshots. Each damaged input is either refused with its
/// documented error, or accepted and then played without an exception; a refused restore leaves its
/// target as it was. A failure names the seed and the case, so it can be replayed alone.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// Also the upper bound of the counters, and the basis for the smallest number of snapshots
    /// that must restore.
    /// </summary>
    private const int Cases = 150;

    /// <summary>Past the first kick-off, where the ball is made from the start parameters.</summary>
    private const int TicksPastKickOff = 620;

    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    [Fact]
    public void Damaged_start_parameters_are_refused_at_the_start_or_play_without_an_exception()
    {
        var rng = new Random(1301);
        byte[] good = RuntimeConfig.ToByteArray(ConfigWithBots());
        int played = 0;
        for (int i = 0; i < Cases; i++)
        {
            byte[] bytes = Mutate(rng, good);
            RuntimeConfig config;
            try
            {
                config = RuntimeConfig.FromByteArray(bytes);
            }
            catch (BitStreamException)
            {
                continue;
            }

            SessionBase session;
            try
            {
                session = new LocalSession(Parameters(config));
                // The first tick belongs to the start: a refusal raised there is still accepted.
                // The filter takes only messages with the GameSystem prefix, so any other
                // InvalidOperationException fails the test.
                session.RunTicks(1);
            }
            catch (InvalidOperationException e) when (e.Message.StartsWith("GameSystem: ", StringComparison.Ordinal))
            {
                continue;
            }

            session.RunTicks(TicksPastKickOff);
            played++;
        }

        // The lower bound does the work here: at least one damaged configuration must have been
        // played past the kick-off.
        Assert.InRange(played, 1, Cases);
    }

    [Fact]
    public void Damaged_participant_records_are_refused_by_their_reader_and_never_stop_a_tick()
    {
        var rng = new Random(1302);
        var match = new PlayMatch(Edition.Soccer, [0, 5, 9, 12], seed: 3).Start();
        byte[] good = RuntimePlayer.ToByteArray(PlayMatch.Record(7, "fuzz"));
        int read = 0;
        for (int i = 0; i < Cases; i++)
        {
            byte[] bytes = Mutate(rng, good);
            try
            {
                RuntimePlayer.FromByteArray(bytes);
                read++;
            }
            catch (BitStreamException)
            {
                // The tick drops an unreadable record too; it is still sent below.
            }

            // The message is the damaged record followed by four random bytes, so a 20-byte record
            // becomes a 24-byte message. The tail is random too, so it varies independently of the
            // record.
            var message = new byte[bytes.Length + 4];
            bytes.CopyTo(message, 0);
            BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), rng.Next());
            // The seats take turns, and with 12 ticks between messages each seat gets a new one
            // every 48 ticks of the same running match.
            match.Session.SetPlayerData(i % 4, message);
            match.Tick(12);
            match.KeepAwake();
        }

        Assert.InRange(read, 1, Cases);
    }

    [Fact]
    public void Damaged_replay_files_are_refused_when_read_or_play_to_their_end_without_an_exception()
    {
        var rng = new Random(1303);
        string good = RecordedMatch(out _);
        int played = 0;
        for (int i = 0; i < Cases; i++)
        {
            // Even cases damage the text itself. Odd cases keep the JSON well formed and damage
            // the bytes inside it, which gets past the JSON parser to the readers behind it.
            string json = i % 2 == 0 ? Mutate(rng, good) : MutatePayload(rng, good);
            ReplayRecord record;
            try
            {
                record = ReplayRecord.FromJson(json, Model, PlayMatch.Assets);
            }
            catch (ReplayException)
            {
                continue;
            }

            // Reading the configuration and building the session lie outside the try block, so
            // whatever FromJson lets through must also start.
            var replay = new ReplaySession(new SessionStartParameters
            {
                Model = Model,
                RuntimeConfig = record.ReadRuntimeConfig(Model),
                SessionConfig = record.SessionConfig,
                Assets = PlayMatch.Assets,
                GameMode = DeterministicGameMode.Replay,
                ReplayInputProvider = record.Inputs,
                PlayerCount = record.SessionConfig.PlayerCount,
                LocalPlayerCount = 0,
            });
            replay.RunTicks(record.Length);
            Assert.Equal(record.Length, replay.VerifiedFrame.Number);
            played++;
        }

        Assert.InRange(played, 1, Cases);
    }

    [Fact]
    public void Damaged_snapshots_are_refused_leaving_the_target_untouched_or_play_on_without_an_exception()
    {
        var rng = new Random(1304);
        var source = new PlayMatch(Edition.Basketball, [3, 10, 1, 16], seed: 9).Start();
        source.Session.SetPlayerData(1, TestMatchMessage(11));
        source.Tick(90);
        byte[] good = FrameSnapshot.Serialize(source.Frame);
        // Random damage to compressed bytes seldom gets beyond decompression, so the unpacked
        // contents are kept as well, to be damaged and packed again.
        byte[] raw = Unzip(good);
        var target = new PlayMatch(Edition.Basketball, [0, 0, 0, 0], seed: 2).Start();
        int restored = 0;
        for (int i = 0; i < Cases; i++)
        {
            // Of 150 cases, 15 use the intact snapshot, 60 damage the compressed bytes and 75
            // damage the contents inside a valid gzip wrapper.
            byte[] bytes = (i % 10) switch
            {
                0 => good,
                < 5 => Mutate(rng, good),
                _ => Zip(Mutate(rng, raw)),
            };
            // The message is turned into a hex string because tuple equality would compare two
            // byte arrays by reference, not by content.
            var before = (target.Frame.Number, target.Frame.CalculateChecksum(), Convert.ToHexString(target.Frame.PlayerData.GetMessage(1)));
            try
            {
                // A scratch frame is tried first, so the shared target only meets snapshots
                // already known to be refused and can serve all cases.
                FrameSnapshot.Restore(bytes, new Frame(Model));
            }
            catch (SnapshotException)
            {
                Assert.Throws<SnapshotException>(() => FrameSnapshot.Restore(bytes, target.Frame));
                Assert.Equal(before, (target.Frame.Number, target.Frame.CalculateChecksum(), Convert.ToHexString(target.Frame.PlayerData.GetMessage(1))));
                continue;
            }

            var resumed = new LocalSession(Parameters(source.Config, bytes, source.Frame.Number));
            resumed.RunTicks(120);
            restored++;
        }

        // The lower bound, 150 / 10 = 15, equals the number of intact snapshots among the cases.
        Assert.InRange(restored, Cases / 10, Cases);
    }

    /// <summary>One to four damages: bits flipped, bytes replaced, cut short, bytes inserted or a run repeated.</summary>
    private static byte[] Mutate(Random rng, byte[] source)
    {
        var bytes = new List<byte>(source);
        int edits = rng.Next(1, 5);
        // A cut at position 0 empties the list, and the remaining edits are then skipped because
        // there is no position left to pick.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(5))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    // The drawn value can equal the old one, so a mutated array is not certain to
                    // differ from its source.
                    bytes[at] = (byte)rng.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.Insert(at, (byte)rng.Next(256));
                    break;
                default:
                    // The run is capped at the end of the data: at position 8 of 10 bytes, a drawn
                    // length of 6 becomes 2.
                    int length = Math.Min(rng.Next(1, 9), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// JSON values of differing kinds, with some at the edge of a type: 2147483648 is one more than
    /// an int can hold, and 1e400 lies beyond the range of a double.
    /// </summary>
    private static readonly string[] Tokens = ["null", "\"x\"", "1e400", "2147483648", "-1", "3.5", "[]", "{}", "true", "0", "[null]", "\"\""];

    /// <summary>Values swapped for tokens of other kinds, characters dropped or repeated, the text cut short.</summary>
    private static string Mutate(Random rng, string source)
    {
        var text = new StringBuilder(source);
        int edits = rng.Next(1, 4);
        for (int e = 0; e < edits && text.Length > 0; e++)
        {
            int at = rng.Next(text.Length);
            switch (rng.Next(4))
            {
                // Two of the four draws lead here, so about half the edits swap a value.
                case 0:
                case 1:
                    // A value after a colon.
                    string current = text.ToString();
                    int colon = current.IndexOf(':', at);
                    if (colon < 0)
                    {
                        // Leaves the switch only. With no colon from the drawn position on, this
                        // edit changes nothing but still counts.
                        break;
                    }

                    int end = colon + 1;
                    // Finds the end of the value, stepping over nested arrays and objects whole.
                    // In {"A":[1,2],"B":3} with the colon at 4, SkipNested moves end from 5 to 10,
                    // the comma after the array, so the token replaces all of [1,2].
                    while (end < current.Length && current[end] is not (',' or '}' or ']'))
                    {
                        end = current[end] == '[' || current[end] == '{' ? SkipNested(current, end) : end + 1;
                    }

                    text.Remove(colon + 1, end - colon - 1).Insert(colon + 1, Tokens[rng.Next(Tokens.Length)]);
                    break;
                case 2:
                    text.Remove(at, Math.Min(rng.Next(1, 4), text.Length - at));
                    break;
                default:
                    text.Insert(at, text[at]);
                    break;
            }
        }

        // One result in twenty is also cut to a random prefix, which may be empty.
        return rng.Next(20) == 0 ? text.ToString(0, rng.Next(text.Length)) : text.ToString();
    }

    /// <summary>One of the file's byte payloads damaged where it lies: inputs and flags keep their length, the rest may not.</summary>
    private static string MutatePayload(Random rng, string json)
    {
        var file = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        var messages = file["Messages"]!.AsArray();
        string[] payloads = ["Inputs", "Flags", "RuntimeConfig", "Message"];
        string payload = payloads[rng.Next(payloads.Length)];
        System.Text.Json.Nodes.JsonObject holder = payload == "Message" && messages.Count > 0 ? messages[rng.Next(messages.Count)]!.AsObject() : file;
        string key = payload == "Message" ? "Data" : payload;
        byte[] bytes = Convert.FromBase64String((string)holder[key]!);
        if (payload is "Inputs" or "Flags")
        {
            for (int n = rng.Next(1, 16); n > 0 && bytes.Length > 0; n--)
            {
                bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            }
        }
        else
        {
            bytes = Mutate(rng, bytes);
        }

        // The damaged bytes are encoded afresh, so the payload stays valid Base64 and the file
        // valid JSON.
        holder[key] = Convert.ToBase64String(bytes);
        return file.ToJsonString();
    }

    /// <summary>
    /// Returns the index just after the bracket that closes the one at open, which must point at an
    /// opening bracket. Depth counts both bracket kinds together, and text damaged by earlier edits
    /// may never close; the text's length is then returned, which ends the caller's scan.
    /// </summary>
    private static int SkipNested(string text, int open)
    {
        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            depth += text[i] is '[' or '{' ? 1 : text[i] is ']' or '}' ? -1 : 0;
            if (depth == 0)
            {
                return i + 1;
            }
        }

        return text.Length;
    }

    /// <summary>A short soccer match with players joining, moving and chatting, as a replay file.</summary>
    private static string RecordedMatch(out int length)
    {
        var match = new PlayMatch(Edition.Soccer, [2, 4, 6, 8, 11, 13], seed: 21);
        for (int t = 0; t < 240; t++)
        {
            match.Inputs[t % 6].Direction = FPVector2.Up;
            match.Tick();
        }

        match.Session.SendCommand(0, new Quillon.Simulation.Match.Commands.ChatMessageCommand());
        match.Tick(20);
        length = match.Frame.Number;
        return ReplayRecord.FromSession(match.Session).ToJson(Model.Commands);
    }

    /// <summary>
    /// Bots are enabled and two records added so that the damage can also fall on the participant
    /// records nested in the configuration.
    /// </summary>
    private static RuntimeConfig ConfigWithBots()
    {
        RuntimeConfig config = PlayMatch.ConfigFor(Edition.Basketball, 4);
        config.DisableBots = false;
        config.AIConfigs = [PlayMatch.Record(5, "bot-a"), PlayMatch.Record(9, "bot-b")];
        return config;
    }

    /// <summary>
    /// Without a snapshot the session starts from the configuration at frame 0; with one, the frame
    /// number has to be that of the snapshot's source.
    /// </summary>
    private static SessionStartParameters Parameters(RuntimeConfig config, byte[]? snapshot = null, int frame = 0) => new()
    {
        Model = Model,
        RuntimeConfig = config,
        Assets = PlayMatch.Assets,
        PlayerCount = Input.MAX_COUNT,
        LocalPlayers = [0],
        FrameData = snapshot,
        InitialFrame = frame,
    };

    private static byte[] TestMatchMessage(int actor) => TestMatch.Message(PlayMatch.Record(12, "snap"), actor);

    private static byte[] Unzip(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Zip(byte[] raw)
    {
        using var output = new MemoryStream();
        // Disposing the gzip stream writes its last block and trailer, so this must happen before
        // ToArray copies the output. leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(raw);
        }

        return output.ToArray();
    }
}
