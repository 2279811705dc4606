/*
 * Checks the rules for the folder that holds the game's data: which names may be combined below
 * its root, when a root is refused, and how one holder at a time locks it. The tests work on real
 * files below a TemporaryFolder. xUnit makes a new instance of the class for each test case and
 * disposes it afterwards, so cases do not see one another's files or locks.
 */
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TemporaryFolder _temporary = new();

    public void Dispose() => _temporary.Dispose();

    [Fact]
    public void CombinePutsPlainNamesBelowTheRoot()
    {
        var folder = new DataFolder(_temporary.Path);

        var path = folder.Combine("replays", "trophy", "match-01", "replay.json");

        Assert.Equal(Path.Combine(_temporary.Path, "replays", "trophy", "match-01", "replay.json"), path);
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("C:")]
    [InlineData("x\0y")]
    [InlineData(" padded")]
    public void CombineRefusesNamesThatAreNotPlain(string name)
    {
        var folder = new DataFolder(_temporary.Path);

        // "replays" is a plain name that the test above accepts, so the exception can only come
        // from the second name. A padded name is refused, not trimmed.
        var error = Assert.Throws<ArgumentException>(() => folder.Combine("replays", name));

        Assert.Contains("DataFolder.Combine", error.Message);
    }

    [Fact]
    public void FolderCreatesTheFolder()
    {
        var folder = new DataFolder(Path.Combine(_temporary.Path, "nested"));

        var path = folder.Folder("replays", "tour");

        Assert.True(Directory.Exists(path));
    }

    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("under a file", "it cannot be made")]
    public void AFolderThatCannotBeUsedIsRefusedNamingItAndWhy(string kind, string reason)
    {
        var file = Path.Combine(_temporary.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        // The second case puts the root below an existing file, where no directory can be created.
        // The first makes the root the file itself.
        var root = kind == "file" ? file : Path.Combine(file, "inside");

        var error = Assert.Throws<DataFolderException>(() => new DataFolder(root));

        // The message is cut at its first " (", so any detail that follows in brackets is left out
        // of the comparison.
        Assert.Equal($"the data folder {root} cannot be used: {reason}", error.Message.Split(" (")[0]);
        Assert.Equal(root, error.Folder);
    }

    [Fact]
    public void OneLockPerFolderUntilItIsLetGo()
    {
        var folder = new DataFolder(_temporary.Path);
        var first = DataFolderLock.Acquire(folder);

        // The second attempt comes from the same process, so the lock must hold between two
        // callers in one process too. Disposing the first lock is what lets the next Acquire
        // succeed.
        var error = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
        Assert.Contains("another copy of the game is running on it", error.Message);
        first.Dispose();
        using var again = DataFolderLock.Acquire(folder);
        Assert.True(File.Exists(folder.Combine(DataFolderLock.FileName)));
    }

    [Fact]
    public void ALockFileThatIsAFolderIsSaidSo()
    {
        var folder = new DataFolder(_temporary.Path);
        // A directory is put where the lock file belongs, so the lock cannot be opened. The error
        // must name that cause and not claim that another copy is running.
        Directory.CreateDirectory(folder.Combine(DataFolderLock.FileName));

        var error = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(folder));

        Assert.Contains("its lock file quillon.lock is a folder", error.Message);
    }
}
