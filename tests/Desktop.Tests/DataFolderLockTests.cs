/*
 * Runs the game as child processes that share one data folder, to pin down who may hold it. While
 * one copy runs, a second must end with its own exit code; a copy that is killed must leave
 * nothing that stops the next. xUnit makes a new instance for each test, so the tests never meet
 * in one folder.
 */
using Quillon.Engine.Storage;

namespace Quillon.Desktop.Tests;

/// <summary>One program per data folder, and programs on separate folders side by side.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private const int SigTerm = 15;
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [UnixFact]
    public void ASecondCopyOnTheSameFolderIsRefusedAndTheFirstGoesOnUnharmed()
    {
        using var first = RunningProgram.Start(null, "--headless", "--data-dir", _folder.Path);
        // Without this wait the second copy could reach the folder first, and the wrong one would
        // be refused.
        first.WaitForLog("LoadApp.Start()");

        var second = RunningProgram.Run("--headless", "--frames", "3", "--data-dir", _folder.Path);

        Assert.True(second.Code == Program.ExitDataFolderInUse, second.ToString());
        Assert.Contains("another copy of the game is running on it", second.Error);
        Assert.DoesNotContain("SceneManager", second.Error);
        first.Signal(SigTerm);
        var ended = first.WaitForEnd();
        Assert.True(ended.Code == Program.ExitOk, ended.ToString());
        // Opened only after the first copy has ended, so this reads what it left on disk.
        using var storage = SqliteKeyValueStorage.InFolder(_folder.Path);
        Assert.Contains("playFabResultId", storage.GetString("PLAYER_JSON"));
    }

    [Fact]
    public void AKilledCopyLeavesTheFolderFreeForTheNext()
    {
        using (var killed = RunningProgram.Start(null, "--headless", "--data-dir", _folder.Path))
        {
            killed.WaitForLog("SceneManager: loaded the scene");
            killed.KillNow();
        }

        var next = RunningProgram.Run("--headless", "--frames", "3", "--data-dir", _folder.Path);

        Assert.True(next.Code == Program.ExitOk, next.ToString());
    }
}
