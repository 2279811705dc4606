/*
 * Checks the platform services once installed in a GameEngine: what survives a restart, what can
 * be fetched from the engine, and what happens when the disk fails. InstallForTests connects
 * storage, device id, links and web requests to an engine on a temporary folder, and disposing its
 * result ends that use. Links arriving on other threads wait for RunFrame, and NotifyPause brings
 * the store's file up to date. The fault tests pass a delegate that throws during installation.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void StorageSurvivesARestartOfTheEngineOnTheSameFolder()
    {
        // Declared outside the inner block because the id is compared after the restart. The
        // block's end disposes the first services before the second ones open the same folder.
        string deviceId;
        {
            var engine = new GameEngine(new ManualClock());
            using var services = PlatformServices.InstallForTests(engine, _folder.Path);
            engine.Storage.SetString("PLAYER_JSON", "{\"totalWins\":3}");
            engine.Storage.SetInt("FORCE_RECONNECT", 1);
            engine.RunFrame();
            engine.Quit();
            deviceId = engine.Device.DeviceId;
        }

        var restarted = new GameEngine(new ManualClock());
        using var again = PlatformServices.InstallForTests(restarted, _folder.Path);

        Assert.Equal("{\"totalWins\":3}", restarted.Storage.GetString("PLAYER_JSON"));
        // The key holds text, so reading it as an int gives 0 and does not throw.
        Assert.Equal(0, restarted.Storage.GetInt("PLAYER_JSON"));
        Assert.Equal(1, restarted.Storage.GetInt("FORCE_RECONNECT"));
        Assert.Equal(deviceId, restarted.Device.DeviceId);
    }

    [Fact]
    public void TheServicesAreReachableFromTheEngine()
    {
        var engine = new GameEngine(new ManualClock());
        var opened = new List<Uri>();
        // The list receives the addresses that would be opened, so the test starts no browser.
        using var services = PlatformServices.InstallForTests(engine, _folder.Path, opened,
            arguments: new[] { "-userID", "abc" }, launchLink: "quillon://open?t=p&id=ABC");

        Assert.True(engine.GetService<UrlOpener>()!.Open("https://quillon.example/"));
        Assert.Single(opened);
        Assert.Equal("abc", engine.GetService<CommandLineArguments>()!.GetArgumentAfter("-userID"));
        Assert.Equal("quillon://open?t=p&id=ABC", engine.GetService<LaunchLink>()!.LaunchUrl);
        Assert.NotNull(engine.GetService<IWebRequests>());
        Assert.Equal("English", engine.Localization.CurrentLanguage);
    }

    [Fact]
    public async Task ALinkArrivingOnAWorkerThreadIsRaisedInTheNextFrame()
    {
        var engine = new GameEngine(new ManualClock());
        using var services = PlatformServices.InstallForTests(engine, _folder.Path);
        var seen = new List<string>();
        services.LaunchLink.LinkArrived += seen.Add;

        await Task.Run(() => services.LaunchLink.Deliver("quillon://open?id=X"));
        // The delivery has completed by now, so an empty list shows that the event waits for a
        // frame and is not raised on the worker.
        Assert.Empty(seen);
        engine.RunFrame();

        Assert.Equal(new[] { "quillon://open?id=X" }, seen);
    }

    [Fact]
    public void PauseFlushesTheStore()
    {
        var engine = new GameEngine(new ManualClock());
        using var services = PlatformServices.InstallForTests(engine, _folder.Path);
        engine.Storage.SetInt("A", 5);

        engine.NotifyPause(true);

        // The database file alone, without its write-ahead log, already holds the value.
        var copy = Path.Combine(_folder.Path, "copy");
        Directory.CreateDirectory(copy);
        // Copying only the main file into another folder leaves any write-ahead log behind. If the
        // pause had not moved the value into that file, the reopened store would not return 5.
        File.Copy(services.Storage.FilePath, Path.Combine(copy, Quillon.Engine.Storage.SqliteKeyValueStorage.DefaultFileName));
        using var reopened = Quillon.Engine.Storage.SqliteKeyValueStorage.InFolder(copy);
        Assert.Equal(5, reopened.GetInt("A"));
    }

    /// <summary>
    /// Each pair is a label and an exception. One comes from SQLite with its result code, and the
    /// other two are IOExceptions whose second argument sets HResult, so a full disk must be
    /// recognised from either kind.
    /// </summary>
    public static TheoryData<string, Exception> DiskFaults => new()
    {
        { "the store's database on a full disk", new Microsoft.Data.Sqlite.SqliteException("SQLite Error 13: 'database or disk is full'.", 13) },
        { "a write with no space left", new IOException("No space left on device", 28) },
        { "a write over the quota", new IOException("Disk quota exceeded", 122) },
    };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void AFullDiskAtStartIsADataFolderThatCannotBeUsed(string fault, Exception error)
    {
        var engine = new GameEngine(new ManualClock());

        // The delegate throws the given error in the middle of installation. The caller must see a
        // DataFolderException that names the folder and keeps the same error object as its inner
        // exception.
        var refused = Assert.Throws<DataFolderException>(() => PlatformServices.InstallForTests(engine, _folder.Path, (_, _) => throw error));

        Assert.Contains("its disk is full", refused.Message);
        Assert.Contains(_folder.Path, refused.Message);
        Assert.Same(error, refused.InnerException);
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Fact]
    public void AStoreFaultThatIsNotAFullDiskStaysWhatItIs()
    {
        var engine = new GameEngine(new ManualClock());
        var broken = new Microsoft.Data.Sqlite.SqliteException("SQLite Error 10: 'disk I/O error'.", 10);

        // Only the code differs from the full-disk case, 10 instead of 13, so translation must
        // depend on it. Assert.Same requires the very same exception object, unwrapped.
        Assert.Same(broken, Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => PlatformServices.InstallForTests(engine, _folder.Path, (_, _) => throw broken)));
    }
}
