/*
 * Tests the file-backed credential store in a temporary folder: persistence, file permissions,
 * unreadable content and failed writes. A restart is played by building another store on the same
 * Path, since the new object can know only what is on disk. The log sink records what the stores
 * report, and the manual clock gives them a fixed time.
 */
using Quillon.Services.Calls;
using Quillon.Services.Credentials;
using Quillon.Services.Credentials.InProcess;
using Quillon.Services.Tests.Support;
using Quillon.Services.Time;

namespace Quillon.Services.Tests.Credentials;

public sealed class FileCredentialStoreTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly RecordingLogSink _log = new();
    private readonly ManualServiceClock _clock = new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why the framework type is
    /// written out in full throughout.
    /// </summary>
    private string Path => _folder.File(System.IO.Path.Combine("data", FileCredentialStore.FileName));

    [Fact]
    public void An_entry_survives_a_restart_and_removing_the_last_one_removes_the_file()
    {
        var first = new FileCredentialStore(Path, _log, _clock);
        Assert.True(first.Write(CredentialEntries.Password, "token-one"));
        Assert.True(first.Write("Other", "x"));

        var second = new FileCredentialStore(Path, _log, _clock);
        Assert.True(second.TryRead(CredentialEntries.Password, out var token));
        Assert.Equal("token-one", token);
        Assert.True(second.Remove("Other"));
        Assert.False(second.Remove("Other"));
        // A third store reads the file again, which shows that removing one entry was saved and
        // left the other in place.
        Assert.True(new FileCredentialStore(Path, _log, _clock).TryRead(CredentialEntries.Password, out _));

        second.RemoveAll();
        Assert.False(File.Exists(Path));
        Assert.False(new FileCredentialStore(Path, _log, _clock).TryRead(CredentialEntries.Password, out _));
        // The folder itself stays, but no temporary or set-aside file may remain in it.
        Assert.Empty(Directory.GetFiles(System.IO.Path.GetDirectoryName(Path)!));
    }

    /// <summary>
    /// Overwriting an existing file keeps its old mode. A leftover temporary file readable by group
    /// and others would therefore pass that mode on to the credential file unless the store deals
    /// with it.
    /// </summary>
    [Fact]
    public void The_file_is_made_readable_by_its_owner_alone_also_over_a_wider_leftover()
    {
        // Unix file modes are not supported on Windows, so the test returns there before touching
        // any.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        File.WriteAllText(Path + ".tmp", "left by a crash");
        File.SetUnixFileMode(Path + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = new FileCredentialStore(Path, _log, _clock);

        Assert.True(store.Write(CredentialEntries.Password, "token-one"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path));
        Assert.False(File.Exists(Path + ".tmp"));
    }

    /// <summary>
    /// Broken JSON, a list at the top level, a value that is not text and empty content all have to
    /// take the same path.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[\"a list\"]")]
    [InlineData("{\"Password\": 42}")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_untouched_read_as_empty_and_logged_without_its_content(string content)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        File.WriteAllText(Path, content);

        var store = new FileCredentialStore(Path, _log, _clock);

        Assert.False(store.TryRead(CredentialEntries.Password, out _));
        Assert.False(File.Exists(Path));
        // The old file is renamed, not deleted, and its content must match exactly, so it can
        // still be examined by hand. The single log line has to name the new path.
        var aside = Assert.Single(Directory.GetFiles(System.IO.Path.GetDirectoryName(Path)!, FileCredentialStore.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(ServiceLogLevel.Error, line.Level);
        Assert.Contains(aside, line.Message);
        // The store must stay usable after the move: a write starts a new file that the next store
        // can read.
        Assert.True(store.Write(CredentialEntries.Password, "fresh"));
        Assert.True(new FileCredentialStore(Path, _log, _clock).TryRead(CredentialEntries.Password, out var fresh));
        Assert.Equal("fresh", fresh);
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_answers_false_and_is_not_remembered()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var store = new FileCredentialStore(Path, _log, _clock);
        // A folder with a file in it takes the temporary name, so the store can neither open that
        // path as a file nor clear it with a plain folder delete. It is put there after
        // construction, so only the write meets it.
        Directory.CreateDirectory(Path + ".tmp");
        File.WriteAllText(System.IO.Path.Combine(Path + ".tmp", "blocker"), "x");

        Assert.False(store.Write(CredentialEntries.Password, "lost"));

        // The same store object is asked, so a failed write must not leave its value in memory,
        // where it would be readable until a restart and then vanish.
        Assert.False(store.TryRead(CredentialEntries.Password, out _));
        Assert.Contains(_log.Lines, line => line.Level == ServiceLogLevel.Error && line.Message.Contains(Path));
    }
}
