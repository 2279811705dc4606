/*
 * Exercises the replay store against real files under a unique temporary root that Dispose
 * removes. The host's wall clock sets the time-based folder names, its log shows why something was
 * refused, and PlayedMatch or ReplayBytes.Minimal supplies content. Folder names travel as
 * relative paths such as replays/trophy/name, and the tests check them on disk by joining them to
 * the data root. The refusal and pruning tests place links and neighbouring folders in the same
 * temporary root, to show that neither writing nor deleting reaches beyond the two replay folders.
 */
using Quillon.Engine.Platform;
using Quillon.Game.Match.Results;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>Stored replays in a temporary data folder: names, saving, reading, pruning and the folder names refused.</summary>
public sealed class GameReplayManagerTests : IDisposable
{
    private static readonly SimulationModel Model = MatchSimulation.CreateModel();
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, so that the match data is
    /// read from disk once and not for each test.
    /// </summary>
    private static readonly Lazy<AssetDatabase> Assets = new(() =>
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        return assets;
    });

    private readonly AppTestHost _host = new();
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "quillon-replays-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolder _data;
    private readonly GameReplayManager _replays;

    public GameReplayManagerTests()
    {
        _data = new DataFolder(Path.Combine(_temp, "data"));
        // Registered before the manager is made, because the constructor without arguments is
        // handed no folder and has to find it through the engine.
        _host.Engine.SetService(_data);
        _replays = new GameReplayManager();
    }

    /// <summary>
    /// The targets of the link tests lie under this root too, so one recursive delete clears links
    /// and targets alike.
    /// </summary>
    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string Trophy => Path.Combine(_data.Root, "replays", "trophy");

    /// <summary>
    /// The times cross a change from 9 to 10 seconds and from March to October, where names without
    /// leading zeros would sort wrongly as text. Pruning relies on this order to find the oldest
    /// folders.
    /// </summary>
    [Fact]
    public void Replay_folders_are_named_by_local_time_and_their_names_sort_in_time_order()
    {
        DateTimeOffset[] times =
        [
            new(2024, 3, 5, 14, 7, 9, TimeSpan.Zero), new(2024, 3, 5, 14, 7, 10, TimeSpan.Zero), new(2024, 3, 6, 9, 0, 0, TimeSpan.Zero),
            new(2024, 10, 1, 0, 0, 0, TimeSpan.Zero), new(2025, 1, 1, 23, 59, 59, TimeSpan.Zero),
        ];
        var names = new List<string>();
        foreach (var time in times)
        {
            // The clock must be set before each call, since the folder name is taken from it.
            _host.WallClock.Now = time;
            names.Add(_replays.CreateReplayDirectory());
        }

        Assert.Equal("replays/trophy/replay_2024-03-05--14-07-09", names[0]);
        Assert.Equal(names, names.Order(StringComparer.Ordinal));
        Assert.Equal(names.Select(n => Path.Combine(_data.Root, n)), Directory.GetDirectories(Trophy).Order(StringComparer.Ordinal));
        Assert.Contains("<color=yellow>CreateReplayDirectory(): " + Path.Combine(Trophy, "replay_2024-03-05--14-07-09") + "</color>", _host.Log.Messages);
        // A given name replaces the time stamp, and the second argument picks the sub-folder.
        Assert.Equal("replays/tour/8812", _replays.CreateReplayDirectory("8812", "tour"));
        Assert.True(Directory.Exists(Path.Combine(_data.Root, "replays", "tour", "8812")));
    }

    /// <summary>
    /// The clock stands still between the two saves, so both get the same folder and the second
    /// replaces the first. The games differ in seed and length, which makes a record of 300 ticks
    /// proof that the later one was kept.
    /// </summary>
    [Fact]
    public void A_saved_game_reads_back_as_its_record_and_two_saves_in_one_second_share_one_file()
    {
        var first = PlayedMatch(seed: 3, ticks: 240);
        var second = PlayedMatch(seed: 5, ticks: 300);

        string dir = _replays.CreateReplayDirectory();
        _replays.SaveGameReplay(first, dir);
        Assert.Equal(dir, _replays.CreateReplayDirectory());
        _replays.SaveGameReplay(second, dir);

        string folder = Path.Combine(_data.Root, dir);
        // The folder holds the replay and nothing else, so no temporary file may remain after a
        // save.
        Assert.Equal([Path.Combine(folder, "replay.json")], Directory.GetFileSystemEntries(folder));
        Assert.True(_replays.ReplayFileExists(dir));
        var record = _replays.GetReplayFile(dir, Model, Assets.Value);
        Assert.NotNull(record);
        Assert.Equal(300, record.Length);
        Assert.Equal(300, record.Checksums[^1].Tick);
        // Ties the stored record to the state the second game really reached, not just to its
        // length.
        Assert.Equal(second.VerifiedFrame.CalculateChecksum(), record.Checksums[^1].Checksum);
        Assert.Contains("<color=green>Saved JSON replay to " + folder + "</color>", _host.Log.Messages);
    }

    [Fact]
    public void Without_a_running_game_nothing_is_written()
    {
        string dir = _replays.CreateReplayDirectory();
        var ended = PlayedMatch(seed: 3, ticks: 10);
        ended.Shutdown();

        // The cast picks the session overload; a bare null would fit the byte array overload as
        // well.
        _replays.SaveGameReplay((SessionBase?)null, dir);
        _replays.SaveGameReplay(ended, dir);

        Assert.False(_replays.ReplayFileExists(dir));
        // The folder made beforehand stays, but empty.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_data.Root, dir)));
    }

    /// <summary>
    /// Two failures are told apart here: a file that exists but cannot be read as a record gives
    /// null and a log line, while a missing file throws FileNotFoundException.
    /// </summary>
    [Fact]
    public void Downloaded_bytes_replace_the_file_and_a_file_that_is_no_record_reads_as_nothing_with_the_reason_logged()
    {
        string dir = _replays.CreateReplayDirectory("77", "tour");
        string file = Path.Combine(_data.Root, dir, "replay.json");
        File.WriteAllText(file, "{\"Version\":1}");
        _replays.SaveGameReplay(ReplayBytes.Minimal(), dir);

        Assert.Equal(ReplayBytes.Minimal(), File.ReadAllBytes(file));
        File.WriteAllText(file, "{\"Version\":1}");
        Assert.Null(_replays.GetReplayFile(dir, Model));
        Assert.Contains(_host.Log.Messages, m => m.Contains("format version 1 was written by an older build", StringComparison.Ordinal));
        // The folder 78 is created by this very call, so it exists and lacks just the file.
        Assert.Throws<FileNotFoundException>(() => _replays.GetReplayFile(_replays.CreateReplayDirectory("78", "tour"), Model));
    }

    /// <summary>
    /// Each entry pairs a label with bytes that must be refused for a different reason. The changed
    /// length is the subtle one: the text is still well-formed, but it promises 3 ticks where the
    /// record has 2. The last array is one byte longer than the cap allows, so a size exactly at
    /// the cap is not covered here.
    /// </summary>
    public static TheoryData<string, byte[]> NotRecords => new()
    {
        { "an older format", "{\"Version\":1}"u8.ToArray() },
        { "a picture", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a cut-off record", ReplayBytes.Minimal()[..40] },
        { "inputs short of the length", System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(ReplayBytes.Minimal()).Replace("\"Length\":2", "\"Length\":3", StringComparison.Ordinal)) },
        { "one byte over the shared cap", new byte[GameReplayManager.MaxDownloadedBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(NotRecords))]
    public void Downloaded_bytes_that_are_no_replay_record_are_refused_and_the_kept_file_stays(string what, byte[] bytes)
    {
        string dir = _replays.CreateReplayDirectory("79", "tour");
        // A good replay goes in first, so that the test can tell a refusal that leaves the file
        // alone from one that empties or deletes it.
        _replays.SaveGameReplay(ReplayBytes.Minimal(), dir);

        var refused = Assert.Throws<ArgumentException>(() => _replays.SaveGameReplay(bytes, dir));

        // The message has to name the size of what was refused.
        Assert.Contains(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes", refused.Message, StringComparison.Ordinal);
        Assert.True(ReplayBytes.Minimal().AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_data.Root, dir, "replay.json"))), what);
    }

    [Fact]
    public void An_oversized_file_is_refused_before_it_is_read()
    {
        string dir = _replays.CreateReplayDirectory();
        string file = Path.Combine(_data.Root, dir, "replay.json");
        using (var stream = File.Create(file))
        {
            // Sets the size without writing any content. The stream is closed by the end of the
            // block, before the manager opens the file.
            stream.SetLength(GameReplayManager.MaxFileBytes + 1);
        }

        Assert.Null(_replays.GetReplayFile(dir, Model));
        Assert.Contains(_host.Log.Messages, m => m.Contains($"is {GameReplayManager.MaxFileBytes + 1} bytes, a replay is at most {GameReplayManager.MaxFileBytes}; not read", StringComparison.Ordinal));
        // No message from the parser may appear, which shows that the size is checked before the
        // content is looked at.
        Assert.DoesNotContain(_host.Log.Messages, m => m.Contains("ReplayRecord.FromJson", StringComparison.Ordinal));
        // The raw read enforces the same limit but reports it by throwing, where GetReplayFile
        // returned null.
        Assert.Throws<IOException>(() => _replays.ReadReplayBytes(dir));
    }

    /// <summary>
    /// With 7 folders and 5 to keep, the first 2 names go. An equal number deletes nothing, and
    /// keeping 0 empties the folder.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(3, 0, 3)]
    public void Pruning_deletes_the_oldest_folders_beyond_the_number_kept(int folders, int keep, int deleted)
    {
        var names = MakeReplays("trophy", folders);

        _replays.DeleteOldGameReplayFiles("replays/trophy", keep);

        Assert.Equal(names.Skip(deleted).Select(n => Path.Combine(Trophy, n)), Directory.GetDirectories(Trophy).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pruning_a_folder_not_made_yet_is_quiet_and_a_folder_holding_a_sub_folder_stays_while_the_others_go()
    {
        _replays.DeleteOldGameReplayFiles("replays/tour", 0);
        // A fresh data folder has kept no replay of the kind yet: there is nothing to prune and nothing to report.
        Assert.DoesNotContain(_host.Log.Messages, m => m.StartsWith("GameReplayManager.DeleteOldGameReplayFiles: replays/tour: ", StringComparison.Ordinal));
        // Pruning must not create the folder it was asked to prune.
        Assert.False(Directory.Exists(Path.GetDirectoryName(Trophy) is { } replays ? Path.Combine(replays, "tour") : "tour"));

        var names = MakeReplays("trophy", 4);
        Directory.CreateDirectory(Path.Combine(Trophy, names[0], "inner"));
        // Keeping one of four leaves three to delete. The oldest holds a sub-folder and is
        // reported instead of removed; the next two still go, so one failure does not stop the
        // rest.
        _replays.DeleteOldGameReplayFiles("replays/trophy", 1);

        Assert.Equal(new[] { names[0], names[3] }.Select(n => Path.Combine(Trophy, n)), Directory.GetDirectories(Trophy).Order(StringComparer.Ordinal));
        Assert.Contains(_host.Log.Messages, m => m.StartsWith("GameReplayManager.DeleteOldGameReplayFiles: could not delete " + Path.Combine(Trophy, names[0]), StringComparison.Ordinal));
        Assert.False(_replays.ReplayFileExists("replays/trophy/" + names[1]));
    }

    /// <summary>
    /// Covers three places for a link: beside the replay folders, inside one of them, and as the
    /// tour folder itself. Keeping 0 makes everything a candidate for deletion, so whatever
    /// survives was spared on purpose.
    /// </summary>
    [Fact]
    public void Pruning_never_follows_a_link_and_prunes_only_the_two_replay_folders()
    {
        string outside = Path.Combine(_temp, "outside");
        Directory.CreateDirectory(Path.Combine(outside, "keep-me"));
        File.WriteAllText(Path.Combine(outside, "precious.txt"), "x");
        var names = MakeReplays("trophy", 2);
        Directory.CreateSymbolicLink(Path.Combine(Trophy, "replay_0000-link"), outside);
        // This link goes away together with its replay folder, while the file it points to must
        // stay.
        File.CreateSymbolicLink(Path.Combine(Trophy, names[1], "note.txt"), Path.Combine(outside, "precious.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_data.Root, "replays", "tour"), outside);

        _replays.DeleteOldGameReplayFiles("replays/trophy", 0);
        _replays.DeleteOldGameReplayFiles("replays/tour", 0);
        _replays.DeleteOldGameReplayFiles("..", 0);
        // Starts with an allowed folder but climbs out of it, so a plain comparison of the
        // beginning would let it through. With the call before, it accounts for the two refusals
        // counted below.
        _replays.DeleteOldGameReplayFiles("replays/trophy/../../..", 0);

        Assert.Equal([Path.Combine(Trophy, "replay_0000-link")], Directory.GetFileSystemEntries(Trophy));
        Assert.True(File.Exists(Path.Combine(outside, "precious.txt")));
        Assert.True(Directory.Exists(Path.Combine(outside, "keep-me")));
        Assert.Contains(_host.Log.Messages, m => m.Contains("replay_0000-link is a link; left alone", StringComparison.Ordinal));
        Assert.Contains(_host.Log.Messages, m => m.Contains(Path.Combine(_data.Root, "replays", "tour") + " is a link; nothing is pruned through it", StringComparison.Ordinal));
        Assert.Equal(2, _host.Log.Messages.Count(m => m.Contains("is refused; only replays/trophy and replays/tour are pruned", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each entry holds a label, a function that makes the folder name and a part of the expected
    /// reason. The name is a function of the test instance because the table is static while the
    /// temporary root differs for each instance.
    /// </summary>
    public static TheoryData<string, Func<GameReplayManagerTests, string>, string> RefusedFolders => new()
    {
        { "climbing out", _ => "../x", "is not a replay folder" },
        { "climbing out of a sub-folder", _ => "replays/trophy/..", "is not a replay folder" },
        { "deeper than a replay folder", _ => "replays/trophy/a/b", "is not a replay folder" },
        { "another sub-folder", _ => "replays/other/a", "is not a replay folder" },
        { "absolute elsewhere", t => Path.Combine(t._temp, "elsewhere", "replays", "trophy", "a"), "is outside this data folder" },
        { "another data folder", t => Path.Combine(t._temp, "other-data", "replays", "trophy", "a"), "is outside this data folder" },
        { "absolute and climbing", t => Path.Combine(t._data.Root, "replays", "trophy", "..", "..", "..", "x"), "is outside this data folder" },
        { "a link out", t => t.LinkOut(), "passes through the link" },
        { "nothing", _ => "", "no replay folder is named" },
    };

    [Theory]
    [MemberData(nameof(RefusedFolders))]
    public void Folder_names_outside_the_two_replay_folders_of_this_data_folder_are_refused(string refused, Func<GameReplayManagerTests, string> name, string reason)
    {
        // Evaluated inside the test, since the link case also creates the link on disk at this
        // moment.
        string dir = name(this);
        // The same name is then put to each entry point: the existence check answers false, while
        // reading and saving throw.
        Assert.False(_replays.TryResolve(dir, out _, out string why), refused);
        Assert.Contains(reason, why, StringComparison.Ordinal);
        Assert.False(_replays.ReplayFileExists(dir), refused);
        var read = Assert.Throws<ArgumentException>(() => _replays.GetReplayFile(dir, Model));
        Assert.StartsWith("GameReplayManager.GetReplayFile: ", read.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => _replays.SaveGameReplay(ReplayBytes.Minimal(), dir));
        // Searches the whole temporary root, so a file written outside the data folder would be
        // found as well.
        Assert.Empty(Directory.GetFiles(_temp, "replay.json", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Absolute names are not refused as such: one that lies in a replay folder of this data root
    /// is resolved like its relative form.
    /// </summary>
    [Fact]
    public void An_older_absolute_folder_name_inside_this_data_folder_still_reads()
    {
        string dir = _replays.CreateReplayDirectory();
        _replays.SaveGameReplay(PlayedMatch(seed: 4, ticks: 120), dir);

        string absolute = Path.Combine(_data.Root, "replays", "trophy", Path.GetFileName(dir));
        Assert.True(_replays.ReplayFileExists(absolute));
        Assert.Equal(120, _replays.GetReplayFile(absolute, Model)!.Length);
    }

    /// <summary>
    /// Each operation has its own way to fail without a folder: the existence check says false,
    /// creating throws, and pruning logs and returns.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_nothing_resolves_and_pruning_only_logs()
    {
        var replays = new GameReplayManager(null);
        Assert.False(replays.ReplayFileExists("replays/trophy/a"));
        Assert.Throws<ArgumentException>(() => replays.CreateReplayDirectory());
        replays.DeleteOldGameReplayFiles("replays/trophy", 5);
        Assert.Contains(_host.Log.Messages, m => m.Contains("this run keeps no data folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a link inside the trophy folder that leads out of the data folder, and returns its
    /// relative name. The target really exists, so the refusal cannot come from a broken link. The
    /// trophy folder is created here because no replay has been stored yet.
    /// </summary>
    private string LinkOut()
    {
        string outside = Path.Combine(_temp, "outside-target");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Trophy);
        Directory.CreateSymbolicLink(Path.Combine(Trophy, "linked"), outside);
        return "replays/trophy/linked";
    }

    /// <summary>
    /// Returns the bare folder names, oldest first, so that callers can skip the deleted ones from
    /// the front.
    /// </summary>
    private List<string> MakeReplays(string subFolder, int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Steps of 61 minutes change both hour and minute, for example 14-07-09, 15-08-09 and
            // 16-09-09, so no two replays share a folder.
            _host.WallClock.Now = new DateTimeOffset(2024, 3, 5, 14, 7, 9, TimeSpan.Zero).AddMinutes(i * 61);
            string dir = _replays.CreateReplayDirectory(null, subFolder);
            _replays.SaveGameReplay(ReplayBytes.Minimal(), dir);
            names.Add(Path.GetFileName(dir));
        }

        return names;
    }

    /// <summary>
    /// Plays a bot match for the given number of ticks and returns its session still running, which
    /// saving requires. Inputs are recorded from the start, as a replay is made from them, and one
    /// tick for each pass gives the record its expected length.
    /// </summary>
    private static SessionBase PlayedMatch(int seed, int ticks)
    {
        var match = BotMatch.Start(Assets.Value, basketball: true, seed, recording: RecordingFlags.Input);
        for (int i = 0; i < ticks; i++)
        {
            match.Tick();
        }

        return match.Session;
    }
}
