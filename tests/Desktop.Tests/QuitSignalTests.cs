/*
 * Runs the real program headless on a temporary data folder, sends it SIGTERM once its log shows
 * the player record loaded, and then checks the exit code, the log and the record left in storage.
 */
using Quillon.Engine.Storage;

namespace Quillon.Desktop.Tests;

/// <summary>A quit signal ends the program the orderly way.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private const int SigTerm = 15;
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [UnixFact]
    public void SigtermDuringTheStartQuitsInOrderWithTheRecordSaved()
    {
        using var program = RunningProgram.Start(null, "--headless", "--data-dir", _folder.Path);
        // The signal may go out only after this log line, because the test is about a quit with a
        // record already loaded.
        program.WaitForLog("Loaded PlayerJSON");

        program.Signal(SigTerm);
        var result = program.WaitForEnd();

        Assert.True(result.Code == Program.ExitOk, result.ToString());
        Assert.Contains("SIGTERM came; quitting in order", result.Error);
        Assert.Contains("ran ", result.Output);
        using var storage = SqliteKeyValueStorage.InFolder(_folder.Path);
        Assert.NotEmpty(storage.GetString("PLAYER_JSON"));
        // Runs a second time on the same folder, which succeeds only if the first process left
        // nothing behind that blocks a new start.
        Assert.True(RunningProgram.Run("--headless", "--frames", "3", "--data-dir", _folder.Path).Code == Program.ExitOk, "the folder is free again");
    }
}
