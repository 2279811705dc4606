/*
 * Checks what opening a backend does with whatever it finds at its database path: an unusable
 * file, a folder, an empty file, a good database, or other openers at the same moment. Tests that
 * replace the fixture's file dispose its world first, put something else at the path and open
 * again. An unusable entry must turn up beside the path under a "backend.db.kept-" name, while a
 * fresh database takes its place and the world reports the problem in StartProblems. The two tests
 * about shared files use new paths of their own.
 */
using Microsoft.Data.Sqlite;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class StoreFileTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// The text picks the case in Make and the number is the code the start problem must carry. A
    /// newer schema has a code of its own; the other three kinds share the one for an unreadable
    /// store.
    /// </summary>
    public static TheoryData<string, int> BadFiles => new()
    {
        { "garbage", ServiceErrorCode.BackendStoreUnreadable },
        { "newer schema", ServiceErrorCode.BackendStoreNewerSchema },
        { "someone else's database", ServiceErrorCode.BackendStoreUnreadable },
        { "missing table", ServiceErrorCode.BackendStoreUnreadable },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_is_reported_kept_aside_untouched_and_a_fresh_backend_starts(string kind, int code)
    {
        // The open world holds the database, so it has to let go before the file can be deleted
        // and replaced.
        _backend.World.Dispose();
        var path = _backend.DatabasePath;
        File.Delete(path);
        Make(kind, path);
        // Read before the backend opens the path, so the later comparison shows that the kept copy
        // is byte for byte what was found.
        var original = File.ReadAllBytes(path);

        using var world = _backend.OpenWorld();

        var problem = Assert.Single(world.StartProblems);
        Assert.Equal(code, problem.Code);
        Assert.Contains(path, problem.Message);
        // The pattern also matches SQLite's "-wal" and "-shm" companions if they were kept too.
        // They are filtered out so that Single counts database files only.
        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, "backend.db.kept-*").Where(file => !file.EndsWith("-wal", StringComparison.Ordinal) && !file.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(kept)));
        Assert.Contains(Path.GetFileName(kept[0]), problem.Message);
        Assert.Contains(_backend.Log.Lines, line => line.Level == ServiceLogLevel.Error && line.Message.Contains(path));
        // Creating an account proves that the replacement database can be written to, not merely
        // that it opened.
        Assert.True(world.LoginWithCustomId(new Quillon.Services.Backend.DeviceLoginRequest { Id = "after", CreateAccount = true, TitleId = BackendFixture.TitleId }).IsSuccess);
    }

    [Fact]
    public void A_second_bad_start_keeps_both_bad_files()
    {
        _backend.World.Dispose();
        var path = _backend.DatabasePath;
        File.WriteAllText(path, "first bad file");
        _backend.OpenWorld().Dispose();
        // This overwrites the fresh database that the previous opening left at the path. The
        // second bad file must get a different kept name, or it would replace the first and one of
        // the two texts would be missing below.
        File.WriteAllText(path, "second bad file");
        _backend.OpenWorld().Dispose();

        var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, "backend.db.kept-*").Select(File.ReadAllText).ToList();
        Assert.Contains("first bad file", kept);
        Assert.Contains("second bad file", kept);
    }

    [Fact]
    public void A_good_file_opens_without_problems_and_an_empty_file_counts_as_new()
    {
        _backend.Reopen();
        Assert.Empty(_backend.World.StartProblems);

        _backend.World.Dispose();
        // SQLite treats a file of zero bytes as an empty database, so this must start like a
        // missing file and report no problem.
        File.WriteAllBytes(_backend.DatabasePath, []);
        using var world = _backend.OpenWorld();
        Assert.Empty(world.StartProblems);
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_kept_aside_and_a_fresh_backend_starts()
    {
        _backend.World.Dispose();
        var path = _backend.DatabasePath;
        // The path must be free, because a directory cannot be created where a file stands.
        // File.Delete does nothing for a missing file, so companions that do not exist are no
        // obstacle.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Delete(path + suffix);
        }

        // Creates the database path itself as a folder, with a child in it that later shows that
        // the contents were kept along with the folder.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        using var world = _backend.OpenWorld();

        var problem = Assert.Single(world.StartProblems);
        Assert.Equal(ServiceErrorCode.BackendStoreUnreadable, problem.Code);
        Assert.Contains("is a folder", problem.Message);
        var kept = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!, "backend.db.kept-*"));
        Assert.True(Directory.Exists(Path.Combine(kept, "inside")));
        // File.Exists is false for a directory, so this shows that a real file has taken the
        // folder's place.
        Assert.True(File.Exists(path));
        Assert.True(world.LoginWithCustomId(new Quillon.Services.Backend.DeviceLoginRequest { Id = "after", CreateAccount = true, TitleId = BackendFixture.TitleId }).IsSuccess);
    }

    [Fact]
    public void Two_worlds_that_both_loaded_a_new_file_before_either_imported_the_statistics_both_import_them()
    {
        var path = _backend.Folder.File("shared.db");
        var now = _backend.Clock.UtcNow;
        StatisticDefinition[] definitions = [new("wins", StatisticAggregation.Sum, StatisticResetInterval.Never), new("season", StatisticAggregation.Max, StatisticResetInterval.Week)];
        using var first = Quillon.Services.Backend.InProcess.Store.BackendStore.Open(path, now, []);
        // Both stores are open before either imports, so the second cannot have loaded the first
        // one's definitions and has to cope with finding them at import time.
        using var second = Quillon.Services.Backend.InProcess.Store.BackendStore.Open(path, now, []);

        first.ImportDefinitions(definitions, now);
        // The second import runs with a time two days later. The weekly reset must still come out
        // the same in both stores, so they agree on when the season ends.
        second.ImportDefinitions(definitions, now.AddDays(2));

        Assert.Equal(first.Definitions["season"].NextResetTicks, second.Definitions["season"].NextResetTicks);
        Assert.Equal(["season", "wins"], second.Definitions.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Several_worlds_opening_one_new_file_at_once_all_start()
    {
        const int worlds = 4;
        // Each round uses a new file name, because the contest to create the database exists only
        // while the file is new.
        for (var round = 0; round < 3; round++)
        {
            var options = _backend.Options with { DatabasePath = _backend.Folder.File($"together-{round}.db") };
            // The barrier holds every task until all four have arrived, so that the openings
            // overlap as much as possible. LongRunning asks for dedicated threads, which keeps the
            // blocked tasks from waiting for free pool threads.
            using var start = new Barrier(worlds);
            var opened = Enumerable.Range(0, worlds).Select(_ => Task.Factory.StartNew(() =>
            {
                start.SignalAndWait();
                return BackendWorld.Open(options, _backend.Clock, _backend.Log);
            }, TaskCreationOptions.LongRunning)).ToArray();

            // WhenAll rethrows if an opening threw, so the test fails on exceptions as well as on
            // reported problems.
            var started = await Task.WhenAll(opened);

            Assert.All(started, world => Assert.Empty(world.StartProblems));
            foreach (var world in started)
            {
                world.Dispose();
            }
        }
    }

    /// <summary>
    /// Writes the unusable file for one kind. A kind without a case of its own falls through to the
    /// "missing table" file, so a new row in BadFiles needs its own case here.
    /// </summary>
    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                // The cast keeps the low byte, so the pattern starts 0, 37, 74 and wraps at i = 7,
                // where 259 becomes 3. It does not begin with SQLite's header text and is no
                // database at all.
                File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
                break;
            case "newer schema":
                Sqlite(path, "CREATE TABLE accounts (player_id TEXT); PRAGMA user_version = 99;");
                break;
            case "someone else's database":
                // A valid SQLite database that simply lacks the store's tables, so being readable
                // as SQLite is not enough to be accepted.
                Sqlite(path, "CREATE TABLE recipes (name TEXT); INSERT INTO recipes VALUES ('soup');");
                break;
            default:
                // The accounts table alone is there, and the version is low enough not to count as
                // newer, so the store has to notice the missing tables.
                Sqlite(path, "CREATE TABLE accounts (player_id TEXT); PRAGMA user_version = 1;");
                break;
        }
    }

    private static void Sqlite(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // could keep it open while the backend tries to set it aside.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
