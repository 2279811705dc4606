/*
 * Starts three headless copies of the program at once, each on its own subfolder of one temporary
 * folder, and checks that they all finish and end up with different device ids.
 */
using Quillon.Engine.Platform;

namespace Quillon.Desktop.Tests;

/// <summary>Programs on separate data folders run side by side.</summary>
public sealed class SideBySideTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task ThreeCopiesOnThreeFreshFoldersStartedTogetherAllReachTheStartUp()
    {
        var folders = Enumerable.Range(0, 3).Select(i => Path.Combine(_folder.Path, "copy-" + i)).ToList();

        // Run blocks its thread until the process ends, so each call gets its own task; called in
        // turn, the copies would never overlap.
        var results = await Task.WhenAll(folders.Select(folder => Task.Run(() => RunningProgram.Run("--headless", "--frames", "150", "--data-dir", folder))));

        Assert.All(results, result =>
        {
            Assert.True(result.Code == Program.ExitOk, result.ToString());
            Assert.Contains("LoadApp.Start()", result.Error);
        });
        // Two copies with the same id would bring the distinct count down to 2.
        Assert.Equal(3, folders.Select(folder => File.ReadAllText(Path.Combine(folder, DeviceIdFile.FileName))).Distinct().Count());
    }
}
