/*
 * Captures a running session as a record, turns it into JSON and back, and prepares the parameters
 * for playing it again. FromSession takes inputs and checksums up to the verified frame, and
 * ToJson packs the binary parts as base64 through the private file classes. FromJson goes the
 * other way: it validates the settings first, then the sizes that depend on them, and then
 * rebuilds the inputs tick by tick with ReadMessage. PlaybackParameters hands the result to a
 * replay session. Ticks count from 1, while the packed input and flag arrays hold tick 1 at offset
 * 0.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Serialization;
using Quillon.Lockstep.Sessions;

namespace Quillon.Lockstep.Replays;

/// <summary>
/// A whole match as a file: the session configuration, the start parameters' byte form, every
/// verified tick's inputs, the length (the last verified frame's number) and the verified checksums
/// of every checksum tick and of the last one. Playing it in a replay session gives the live run's
/// frames again, and the checksums tell when it does not.
/// </summary>
public sealed class ReplayRecord
{
    public const int MaxJsonChars = 64 * 1024 * 1024;
    /// <summary>
    /// ToJson writes this number and FromJson accepts no other, so a change to the layout or
    /// meaning of the file classes needs a new number to keep older records from being misread.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>
    /// The checksums are copied into an array, and null becomes an empty one. The other arguments
    /// are stored as given, so the byte array must not be changed afterwards; FromSession passes a
    /// cloned configuration for the same reason.
    /// </summary>
    public ReplayRecord(SessionConfig sessionConfig, byte[] runtimeConfig, RecordedInputs inputs, int length, IReadOnlyList<ReplayChecksum>? checksums = null)
    {
        SessionConfig = sessionConfig;
        RuntimeConfig = runtimeConfig;
        Inputs = inputs;
        Length = length;
        Checksums = checksums?.ToArray() ?? Array.Empty<ReplayChecksum>();
    }

    public SessionConfig SessionConfig { get; }

    /// <summary>The start parameters in their byte form.</summary>
    public byte[] RuntimeConfig { get; }

    public RecordedInputs Inputs { get; }

    public int Length { get; }

    /// <summary>Verified checksums by tick, ascending, inside 1..<see cref="Length"/>: what a replay session checks as it plays.</summary>
    public IReadOnlyList<ReplayChecksum> Checksums { get; }

    /// <summary>The record of a running session up to its verified frame, with the checksums it kept and the verified frame's own.</summary>
    public static ReplayRecord FromSession(SessionBase session)
    {
        var inputs = session.RecordedInputs
            ?? throw new InvalidOperationException("ReplayRecord.FromSession: the session records no inputs");
        var length = session.Verified.Number;
        var config = session.Parameters.RuntimeConfig?.ToByteArray() ?? Array.Empty<byte>();
        var checksums = new List<ReplayChecksum>();
        // A session that kept no checksums counts as having an empty list. Entries past the
        // verified frame are dropped, because FromJson refuses a checksum beyond the record's
        // length.
        foreach (var c in session.RecordedChecksums ?? Array.Empty<ReplayChecksum>())
        {
            if (c.Tick <= length) checksums.Add(c);
        }

        // Gives the last tick a checksum even when it falls between checksum ticks: with entries
        // for 60 and 120 and a length of 130, one for 130 is computed from the verified frame and
        // appended. If the last entry is already for 130, nothing is added, as FromJson refuses a
        // repeated tick. At length 0 there is no tick to check.
        if (length > 0 && (checksums.Count == 0 || checksums[^1].Tick != length))
            checksums.Add(new ReplayChecksum(length, session.Verified.CalculateChecksum()));
        return new ReplayRecord(session.Config.Clone(), config, inputs.CopyUpTo(length), length, checksums);
    }

    /// <summary>
    /// What a replay session playing this record starts from: its start parameters, session configuration and
    /// inputs, no local player, and the checksums, so the playback stops where it leaves the recorded match.
    /// </summary>
    public SessionStartParameters PlaybackParameters(SimulationModel model, AssetDatabase? assets = null) => new()
    {
        Model = model,
        RuntimeConfig = ReadRuntimeConfig(model),
        SessionConfig = SessionConfig,
        Assets = assets,
        GameMode = DeterministicGameMode.Replay,
        ReplayInputProvider = Inputs,
        ReplayChecksums = Checksums,
        LocalPlayerCount = 0,
    };

    /// <summary>Reads the start parameters back with the game's parser.</summary>
    public IRuntimeConfig? ReadRuntimeConfig(SimulationModel model) =>
        RuntimeConfig.Length == 0 || model.RuntimeConfigParser == null ? null : model.RuntimeConfigParser(RuntimeConfig);

    /// <summary>
    /// Commands are stored as a kind number and bytes, with no type name, so this registry must
    /// number the kinds as the reading model's registry does.
    /// </summary>
    public string ToJson(CommandRegistry commands)
    {
        // The list goes into the file object while still empty and is filled by the two loops
        // below. Both names refer to the same list, so the entries are there when the file is
        // serialized.
        var messages = new List<MessageFile?>();
        var file = new ReplayFile
        {
            Version = FormatVersion,
            Session = new SessionFile
            {
                UpdateFPS = SessionConfig.UpdateFPS,
                PlayerCount = SessionConfig.PlayerCount,
                RollbackWindow = SessionConfig.RollbackWindow,
                ChecksumInterval = SessionConfig.ChecksumInterval,
            },
            RuntimeConfig = Convert.ToBase64String(RuntimeConfig),
            Length = Length,
            InputSize = Inputs.InputSize,
            Inputs = Convert.ToBase64String(Inputs.RawData),
            Flags = Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Inputs.RawFlags)),
            Messages = messages,
            Checksums = Checksums.Select(c => (ChecksumFile?)new ChecksumFile { Tick = c.Tick, Value = c.Checksum }).ToList(),
        };
        // The key holds the player in its low 8 bits and the tick above them: 770 is 3 × 256 + 2,
        // so tick 3 and player 2.
        foreach (var (key, command) in Inputs.Commands)
        {
            // A fresh stream per command keeps its bytes independent of the neighbouring messages.
            // The same Serialize method writes here and reads in ReadMessage, so both follow one
            // field order.
            var s = BitStream.Writing(64);
            var v = new BitStreamVisitor(s);
            command.Serialize(ref v);
            messages.Add(new MessageFile
            {
                Tick = (int)(key >> 8),
                Player = (int)(key & 0xFF),
                Command = commands.GetId(command),
                Data = Convert.ToBase64String(s.WrittenSpan),
            });
        }

        // FromJson accepts one message per tick and player across both loops, so a key must not
        // occur in both collections.
        foreach (var (key, data) in Inputs.PlayerDataMessages)
        {
            messages.Add(new MessageFile { Tick = (int)(key >> 8), Player = (int)(key & 0xFF), Command = -1, Data = Convert.ToBase64String(data) });
        }

        return JsonSerializer.Serialize(file, Options);
    }

    /// <summary>
    /// Reads a record; any fault gives a <see cref="ReplayException"/> naming what was wrong. The start
    /// parameters are read with the game's parser, and checked against <paramref name="assets"/> when given,
    /// so a record that could not be played is refused here rather than failing later.
    /// </summary>
    public static ReplayRecord FromJson(string json, SimulationModel model, AssetDatabase? assets = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxJsonChars)
            throw new ReplayException($"ReplayRecord.FromJson: {json.Length} characters, at most {MaxJsonChars}");
        ReplayFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ReplayFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ReplayException($"ReplayRecord.FromJson: not a replay record: {e.Message}", e);
        }

        if (file == null)
            throw new ReplayException("ReplayRecord.FromJson: the record is missing");
        if (file.Version == 1)
            throw new ReplayException($"ReplayRecord.FromJson: format version 1 was written by an older build and carries no checksums to check it against; this build reads version {FormatVersion}");
        if (file.Version != FormatVersion)
            throw new ReplayException($"ReplayRecord.FromJson: format version {file.Version}, expected {FormatVersion}");
        if (file.Session == null)
            throw new ReplayException("ReplayRecord.FromJson: the record's session configuration is missing");
        if (file.Messages == null)
            throw new ReplayException("ReplayRecord.FromJson: the record's message list is missing");
        var config = new SessionConfig
        {
            UpdateFPS = file.Session.UpdateFPS,
            PlayerCount = file.Session.PlayerCount,
            RollbackWindow = file.Session.RollbackWindow,
            ChecksumInterval = file.Session.ChecksumInterval,
        };
        // Validation runs before the player count and checksum interval enter the checks below.
        // Its range exception is wrapped so that a bad setting reaches the caller as a
        // ReplayException.
        try
        {
            config.Validate();
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new ReplayException($"ReplayRecord.FromJson: bad session configuration: {e.Message}", e);
        }

        // A simulation without an input type has size 0, so its records must state 0 and hold no
        // input bytes.
        var inputSize = model.Layout.InputType?.Size ?? 0;
        if (file.InputSize != inputSize)
            throw new ReplayException($"ReplayRecord.FromJson: inputs of {file.InputSize} bytes, this simulation's are {inputSize}");
        if (config.PlayerCount > model.Layout.InputSlots)
            throw new ReplayException($"ReplayRecord.FromJson: {config.PlayerCount} players, this simulation has {model.Layout.InputSlots} input slots");
        if (file.Length < 0 || file.Length > RecordedInputs.MaxTicks)
            throw new ReplayException($"ReplayRecord.FromJson: length {file.Length} outside 0..{RecordedInputs.MaxTicks}");
        var runtimeConfig = Base64(file.RuntimeConfig, "RuntimeConfig");
        CheckRuntimeConfig(runtimeConfig, model, assets);
        var data = Base64(file.Inputs, "Inputs");
        var flags = Base64(file.Flags, "Flags");
        var players = config.PlayerCount;
        // The product is taken in long so that it does not wrap at the int limit and match a small
        // array. For example, 600 ticks of 2 players at 12 bytes need exactly 14,400 bytes. Once
        // this and the flag check pass, the products are known to fit array lengths, so the int
        // offsets in the loop below cannot overflow.
        if (data.Length != (long)file.Length * players * inputSize)
            throw new ReplayException($"ReplayRecord.FromJson: {data.Length} input bytes for {file.Length} ticks of {players} players × {inputSize} bytes");
        if (flags.Length != (long)file.Length * players)
            throw new ReplayException($"ReplayRecord.FromJson: {flags.Length} input flags for {file.Length} ticks of {players} players");
        if (file.Messages.Count > file.Length * players)
            throw new ReplayException($"ReplayRecord.FromJson: {file.Messages.Count} messages for {file.Length} ticks of {players} players");

        var checksums = ReadChecksums(file.Checksums, file.Length, config.ReplayChecksumInterval);
        // Indexing by tick and player lets the loop below find a message with one lookup, whatever
        // the order of the list. TryAdd refuses a second message for the same slot.
        var messages = new Dictionary<long, MessageFile>();
        foreach (var m in file.Messages)
        {
            if (m == null)
                throw new ReplayException("ReplayRecord.FromJson: the message list holds an empty entry");
            if (m.Tick < 1 || m.Tick > file.Length || m.Player < 0 || m.Player >= players)
                throw new ReplayException($"ReplayRecord.FromJson: a message for tick {m.Tick}, player {m.Player} is outside the record");
            if (!messages.TryAdd(RecordedInputs.Key(m.Tick, m.Player), m))
                throw new ReplayException($"ReplayRecord.FromJson: two messages for tick {m.Tick}, player {m.Player}");
        }

        var inputs = new RecordedInputs(players, inputSize, file.Length < 1 ? 1 : file.Length);
        // One buffer serves the whole loop. It is cleared before each tick is filled, because
        // commands and player data are assigned only for players with a message and could
        // otherwise carry over from an earlier tick.
        var tick = new TickInput(players, inputSize);
        for (var t = 1; t <= file.Length; t++)
        {
            tick.Clear();
            tick.Tick = t;
            // Players lie side by side within a tick. For tick 3 with 2 players at 4 bytes, this
            // copies 8 bytes from offset 16, and player 1's flag is entry 5.
            data.AsSpan((t - 1) * players * inputSize, players * inputSize).CopyTo(tick.Data);
            for (var p = 0; p < players; p++)
            {
                tick.Flags[p] = (InputFlags)flags[(t - 1) * players + p];
                tick.Present[p] = true;
                if (messages.TryGetValue(RecordedInputs.Key(t, p), out var m))
                    ReadMessage(m, tick, p, model.Commands);
            }

            inputs.Record(tick);
        }

        return new ReplayRecord(config, runtimeConfig, inputs, file.Length, checksums);
    }

    /// <summary>The record's checksums: one per checksum tick and one for the last tick at most, each inside the record, ascending.</summary>
    private static ReplayChecksum[] ReadChecksums(List<ChecksumFile?>? list, int length, int interval)
    {
        if (list == null)
            throw new ReplayException("ReplayRecord.FromJson: the record's checksum list is missing");
        // One checksum per interval plus one for a last tick in between: 130 ticks at an interval
        // of 60 allow 130 / 60 + 1 = 3.
        var most = (length / interval) + 1;
        if (list.Count > most)
            throw new ReplayException($"ReplayRecord.FromJson: {list.Count} checksums for {length} ticks at one per {interval} ticks; at most {most}");
        var checksums = new ReplayChecksum[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i] ?? throw new ReplayException("ReplayRecord.FromJson: the checksum list holds an empty entry");
            if (c.Tick < 1 || c.Tick > length)
                throw new ReplayException($"ReplayRecord.FromJson: a checksum for tick {c.Tick} is outside the record's ticks 1..{length}");
            // The order is strict, so this also refuses two checksums for one tick. Comparing with
            // the previous entry is enough, as the earlier ones have already passed.
            if (i > 0 && c.Tick <= checksums[i - 1].Tick)
                throw new ReplayException($"ReplayRecord.FromJson: the checksums are not in ascending tick order: tick {c.Tick} follows tick {checksums[i - 1].Tick}");
            checksums[i] = new ReplayChecksum(c.Tick, c.Value);
        }

        return checksums;
    }

    /// <summary>
    /// This is a trial read: the parsed parameters are checked and dropped, and ReadRuntimeConfig
    /// parses the bytes again for playback. Without a parser nothing is checked; with one, empty
    /// bytes are refused here, although ReadRuntimeConfig gives null for them.
    /// </summary>
    private static void CheckRuntimeConfig(byte[] bytes, SimulationModel model, AssetDatabase? assets)
    {
        if (model.RuntimeConfigParser == null)
            return;
        if (bytes.Length == 0)
            throw new ReplayException("ReplayRecord.FromJson: the record holds no start parameters");
        IRuntimeConfig config;
        // The parser is supplied by the game and may throw any exception type, so the catch is
        // broad. Running out of memory says nothing about the record and passes through.
        try
        {
            config = model.RuntimeConfigParser(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ReplayException($"ReplayRecord.FromJson: the start parameters cannot be read: {e.Message}", e);
        }

        if (assets == null || model.RuntimeConfigCheck == null)
            return;
        try
        {
            model.RuntimeConfigCheck(config, assets);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ReplayException($"ReplayRecord.FromJson: the start parameters cannot be played: {e.Message}", e);
        }
    }

    /// <summary>
    /// Fills one player's slot of the tick with player data when the command number is negative,
    /// otherwise with a command. The command is created from its number and then fills itself from
    /// the bytes, so an unknown number is refused before they are interpreted.
    /// </summary>
    private static void ReadMessage(MessageFile m, TickInput tick, int player, CommandRegistry commands)
    {
        var bytes = Base64(m.Data, "message data");
        if (bytes.Length > 8192 + 4)
            throw new ReplayException($"ReplayRecord.FromJson: a message of {bytes.Length} bytes at tick {m.Tick}");
        if (m.Command < 0)
        {
            tick.PlayerData[player] = bytes;
            return;
        }

        var command = commands.Create(m.Command)
            ?? throw new ReplayException($"ReplayRecord.FromJson: unknown command kind {m.Command} at tick {m.Tick}");
        try
        {
            var v = new BitStreamVisitor(BitStream.Reading(bytes));
            command.Serialize(ref v);
        }
        catch (BitStreamException e)
        {
            throw new ReplayException($"ReplayRecord.FromJson: command at tick {m.Tick}, player {player} is truncated: {e.Message}", e);
        }

        tick.Commands[player] = command;
    }

    /// <summary>
    /// A missing field counts as empty text and decodes to zero bytes. Inputs or flags left out are
    /// therefore caught by the size checks in FromJson, unless zero bytes are expected, as at
    /// length 0.
    /// </summary>
    private static byte[] Base64(string? text, string what)
    {
        try
        {
            return Convert.FromBase64String(text ?? "");
        }
        catch (FormatException e)
        {
            throw new ReplayException($"ReplayRecord.FromJson: {what} is not base64: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reading and writing share these options, so the depth limit binds both. A record nests three
    /// levels: the object, a list and its entry. Unknown members are skipped, so an extra field
    /// alone does not make a record unreadable.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        MaxDepth = 8,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>
    /// The property names are the JSON names, so renaming one changes the format. Numbers missing
    /// from the text stay 0, which is why a record without a version is refused.
    /// </summary>
    private sealed class ReplayFile
    {
        public int Version { get; set; }

        public SessionFile? Session { get; set; }

        public string? RuntimeConfig { get; set; }

        public int Length { get; set; }

        public int InputSize { get; set; }

        public string? Inputs { get; set; }

        public string? Flags { get; set; }

        /// <summary>
        /// Starts as an empty list, so a text without this member means no messages, while an
        /// explicit null is refused. Checksums has no such default, so leaving it out is refused as
        /// well.
        /// </summary>
        public List<MessageFile?>? Messages { get; set; } = new();

        public List<ChecksumFile?>? Checksums { get; set; }
    }

    private sealed class ChecksumFile
    {
        public int Tick { get; set; }

        public ulong Value { get; set; }
    }

    /// <summary>
    /// FromJson copies these four values onto a new SessionConfig. Another setting would be lost in
    /// the JSON round trip until it is added here and in both conversions.
    /// </summary>
    private sealed class SessionFile
    {
        public int UpdateFPS { get; set; }

        public int PlayerCount { get; set; }

        public int RollbackWindow { get; set; }

        public int ChecksumInterval { get; set; }
    }

    private sealed class MessageFile
    {
        public int Tick { get; set; }

        public int Player { get; set; }

        /// <summary>The command kind's number, or −1 for a player-data message.</summary>
        public int Command { get; set; }

        public string? Data { get; set; }
    }
}
