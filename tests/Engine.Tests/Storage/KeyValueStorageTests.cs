/*
 * Holds the in-memory and SQLite key-value stores to one contract, then tests what concerns the
 * disk alone. Theories run once per kind and get their store from Create, while the disk tests
 * open files in a temporary folder that lasts for one test. Persistence is checked by opening a
 * second store on the same folder, either after the first has closed or beside it. The damage
 * tests put something unusable at the file's path and expect it to be moved aside, reported
 * through a callback and replaced by an empty store.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Storage;

namespace Quillon.Engine.Tests.Storage;

public sealed class KeyValueStorageTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    /// <summary>
    /// Stores that stay open until the test ends; Dispose closes them.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    /// <summary>
    /// Names understood by Create, where anything other than "memory" yields a SQLite store.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    public void Dispose()
    {
        // Stores close before the folder goes, because an open database file can block deletion on
        // some systems. The folder's own Dispose swallows IOException, so the wrong order would
        // leave files behind without a failing test.
        foreach (var store in _open)
        {
            store.Dispose();
        }

        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void MissingKeysReadAsZeroOrEmpty(string kind)
    {
        var store = Create(kind);
        Assert.Equal(0, store.GetInt("NOPE"));
        Assert.Equal(0f, store.GetFloat("NOPE"));
        Assert.Equal("", store.GetString("NOPE"));
        // A default given by the caller replaces the zero.
        Assert.Equal(7, store.GetInt("NOPE", 7));
        Assert.False(store.HasKey("NOPE"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AValueReadAsAnotherKindAnswersTheDefault(string kind)
    {
        var store = Create(kind);
        // Text that looks like a number isn't parsed, and below an int isn't widened to a float: a
        // value is readable just as the kind it was written in.
        store.SetString("PLAYER_JSON", "42");
        store.SetInt("FORCE_RECONNECT", 1);
        store.SetFloat("VOLUME", 0.5f);

        Assert.Equal(0, store.GetInt("PLAYER_JSON"));
        Assert.Equal(0f, store.GetFloat("PLAYER_JSON"));
        Assert.Equal("", store.GetString("FORCE_RECONNECT"));
        Assert.Equal(0f, store.GetFloat("FORCE_RECONNECT"));
        Assert.Equal(0, store.GetInt("VOLUME"));
        // The mismatch answers 0 even though the caller asked for 7, unlike a missing key, which
        // answers the caller's default.
        Assert.Equal(0, store.GetInt("PLAYER_JSON", 7));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysAreCaseSensitive(string kind)
    {
        var store = Create(kind);
        store.SetInt("Room", 1);
        store.SetInt("ROOM", 2);
        Assert.Equal(1, store.GetInt("Room"));
        Assert.Equal(2, store.GetInt("ROOM"));
        // A third spelling finds neither of the two stored keys.
        Assert.Equal(0, store.GetInt("room"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AWriteReplacesTheValueAndItsKind(string kind)
    {
        var store = Create(kind);
        store.SetInt("K", 3);
        store.SetString("K", "three");
        // The key keeps one value of one kind, so the old int is gone instead of lying beside the
        // string.
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("three", store.GetString("K"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteRemovesOneKeyAndDeleteAllEveryKey(string kind)
    {
        var store = Create(kind);
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.SetString("C", "c");

        store.DeleteKey("A");
        Assert.False(store.HasKey("A"));
        Assert.Equal(2, store.GetInt("B"));

        store.DeleteAll();
        Assert.False(store.HasKey("B"));
        Assert.False(store.HasKey("C"));
        Assert.Equal("", store.GetString("C"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABatchOfSeveralKeysLandsWholeOrNotAtAll(string kind)
    {
        var store = Create(kind);
        store.SetString("ITEMS", "old items");

        // The valid pair comes first on purpose: a store that wrote pairs as it went would leave
        // the new record behind when the null key throws.
        Assert.Throws<ArgumentNullException>(() => store.SetStrings([new("PLAYER_JSON", "new record"), new(null!, "x")]));
        Assert.Equal(("", "old items"), (store.GetString("PLAYER_JSON"), store.GetString("ITEMS")));

        store.SetStrings([new("PLAYER_JSON", "new record"), new("ITEMS", "new items")]);
        Assert.Equal(("new record", "new items"), (store.GetString("PLAYER_JSON"), store.GetString("ITEMS")));
    }

    [Fact]
    public void ABatchIsOnDiskAsOneWrite()
    {
        var first = SqliteKeyValueStorage.InFolder(_folder.Path);
        _open.Add(first);
        first.SetStrings([new("PLAYER_JSON", "{}"), new("PLAYER_CUSTOMIZATIONS_JSON", "[]")]);

        // Opened while the first store is still open, so the values must come from the file and
        // not from the other store's memory.
        using var second = SqliteKeyValueStorage.InFolder(_folder.Path);
        Assert.Equal(("{}", "[]"), (second.GetString("PLAYER_JSON"), second.GetString("PLAYER_CUSTOMIZATIONS_JSON")));
        Assert.Equal(StoredValueKind.String, second.KindOf("PLAYER_CUSTOMIZATIONS_JSON"));
    }

    [Fact]
    public void StorageSurvivesARestartOnTheSameFolder()
    {
        // The block closes the first store before the second opens, as a restart would.
        using (var first = SqliteKeyValueStorage.InFolder(_folder.Path))
        {
            // The values cover a negative number, the largest int, a float with no exact binary
            // form, and text with quotes and a non-ASCII letter. Each must come back equal,
            // without rounding or re-encoding.
            first.SetInt("TROPHY_LB_OFFSET", -12);
            first.SetInt("MAX", int.MaxValue);
            first.SetFloat("SENSITIVITY", 0.1f);
            first.SetString("PLAYER_JSON", "{\"username\":\"Zoë\"}");
            first.SetString("GONE", "x");
            first.DeleteKey("GONE");
        }

        using var second = SqliteKeyValueStorage.InFolder(_folder.Path);
        Assert.Equal(-12, second.GetInt("TROPHY_LB_OFFSET"));
        Assert.Equal(int.MaxValue, second.GetInt("MAX"));
        Assert.Equal(0.1f, second.GetFloat("SENSITIVITY"));
        Assert.Equal("{\"username\":\"Zoë\"}", second.GetString("PLAYER_JSON"));
        Assert.Equal(0, second.GetInt("PLAYER_JSON"));
        Assert.False(second.HasKey("GONE"));
        Assert.Equal(StoredValueKind.String, second.KindOf("PLAYER_JSON"));
        // Keys come back sorted by name, not in the order they were written, and the deleted one
        // stays gone after reopening.
        Assert.Equal(new[] { "MAX", "PLAYER_JSON", "SENSITIVITY", "TROPHY_LB_OFFSET" }, second.Keys);
    }

    [Fact]
    public void WritesAreOnDiskWithoutAFlushOrClose()
    {
        var first = SqliteKeyValueStorage.InFolder(_folder.Path);
        _open.Add(first);
        first.SetInt("FORCE_RECONNECT", 1);

        // A second reader sees the write while the first store is still open: nothing waits in memory.
        using var second = SqliteKeyValueStorage.InFolder(_folder.Path);
        Assert.Equal(1, second.GetInt("FORCE_RECONNECT"));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideAndAnEmptyStoreStarts()
    {
        var path = Path.Combine(_folder.Path, SqliteKeyValueStorage.DefaultFileName);
        File.WriteAllText(path, "this is not a database, only some text that is long enough to have a header");
        // Collects the messages the store passes to its callback, one for each problem it meets.
        var problems = new List<string>();

        using var store = new SqliteKeyValueStorage(path, problems.Add);

        Assert.Empty(store.Keys);
        // The replacement store must be usable, not just empty.
        store.SetInt("A", 1);
        Assert.Single(problems);
        // Matches the name given to the set-aside file, whose ending varies. Exactly one is
        // expected, and it must still hold the damaged content.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SqliteKeyValueStorage.DefaultFileName + ".damaged-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        Assert.Equal(aside, store.KeptAsideAt);
    }

    [Fact]
    public void AZeroByteFileIsDamagedAndKeptAsideNotTakenAsAnEmptyStore()
    {
        var path = Path.Combine(_folder.Path, SqliteKeyValueStorage.DefaultFileName);
        // SQLite itself accepts an empty file as a new database, so without a check by the store
        // this loss would go unreported.
        File.WriteAllBytes(path, []);
        var problems = new List<string>();

        using var store = new SqliteKeyValueStorage(path, problems.Add);

        store.SetInt("A", 1);
        Assert.Contains("zero bytes", Assert.Single(problems));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SqliteKeyValueStorage.DefaultFileName + ".damaged-*"));
        Assert.Equal(0, new FileInfo(aside).Length);
        Assert.Equal(aside, store.KeptAsideAt);
    }

    [Fact]
    public void AFolderWhereTheFileBelongsIsMovedAsideWithWhatItHoldsAndAnEmptyStoreStarts()
    {
        var path = Path.Combine(_folder.Path, SqliteKeyValueStorage.DefaultFileName);
        Directory.CreateDirectory(path);
        // A file inside shows that the folder is moved with its contents, not deleted or emptied.
        File.WriteAllText(Path.Combine(path, "kept.txt"), "mine");
        var problems = new List<string>();

        using var store = new SqliteKeyValueStorage(path, problems.Add);

        store.SetInt("A", 1);
        Assert.Contains("is a folder, not a file", Assert.Single(problems));
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, SqliteKeyValueStorage.DefaultFileName + ".damaged-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        Assert.Equal(aside, store.KeptAsideAt);
    }

    [Fact]
    public void TwoDamagedFilesInOneSecondAreBothKept()
    {
        var path = Path.Combine(_folder.Path, SqliteKeyValueStorage.DefaultFileName);
        // Both rounds can fall within the same second, so a name made from the time alone could
        // collide and cost the first file.
        foreach (var text in new[] { "first damaged file, long enough to have a header", "second damaged file, long enough to have a header" })
        {
            File.WriteAllText(path, text);
            new SqliteKeyValueStorage(path).Dispose();
            // Removes the fresh database with its write-ahead log and shared-memory files, so the
            // second text is judged alone. File.Delete accepts a file that isn't there.
            foreach (var companion in new[] { path, path + "-wal", path + "-shm" })
            {
                File.Delete(companion);
            }
        }

        // Companions moved aside along with a database match the pattern too and are left out of
        // the count.
        var kept = Directory.GetFiles(_folder.Path, SqliteKeyValueStorage.DefaultFileName + ".damaged-*").Where(file => !file.EndsWith("-wal", StringComparison.Ordinal) && !file.EndsWith("-shm", StringComparison.Ordinal));
        // Comparing contents shows that neither file overwrote the other.
        Assert.Equal(2, kept.Select(File.ReadAllText).Distinct().Count());
    }

    [Fact]
    public void AStoreThatOpenedAsItWasKeptNothingAside()
    {
        using var store = SqliteKeyValueStorage.InFolder(_folder.Path);

        // Null tells a caller that nothing was replaced, so a path here can be taken as a sign of
        // damage.
        Assert.Null(store.KeptAsideAt);
    }

    [Fact]
    public async Task WritesFromSeveralThreadsAllArrive()
    {
        using (var store = SqliteKeyValueStorage.InFolder(_folder.Path))
        {
            // Four workers write 100 separate keys each through the same store, so a lost write
            // shows as fewer than 400 keys after reopening.
            await Task.WhenAll(Enumerable.Range(0, 4).Select(worker => Task.Run(() =>
            {
                for (var i = 0; i < 100; i++)
                {
                    store.SetInt($"K{worker}_{i}", i);
                }
            })));
        }

        using var reopened = SqliteKeyValueStorage.InFolder(_folder.Path);
        Assert.Equal(400, reopened.Keys.Count);
        Assert.Equal(99, reopened.GetInt("K3_99"));
    }

    [Fact]
    public void AClosedStoreRefusesWrites()
    {
        var store = SqliteKeyValueStorage.InFolder(_folder.Path);
        store.Dispose();
        var error = Assert.Throws<ObjectDisposedException>(() => store.SetInt("A", 1));
        // The message names the refused method, which tells the caller what was attempted.
        Assert.Contains("SetInt", error.Message);
    }

    private IKeyValueStore Create(string kind)
    {
        if (kind == "memory")
        {
            return new InMemoryKeyValueStore();
        }

        // Each SQLite store gets a new subfolder, so stores don't share a file. The subfolder
        // doesn't exist yet; InFolder has to create it.
        var store = SqliteKeyValueStorage.InFolder(Path.Combine(_folder.Path, Guid.NewGuid().ToString("N")));
        _open.Add(store);
        return store;
    }
}
