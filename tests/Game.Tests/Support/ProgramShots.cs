using System.Globalization;
using Quillon.Desktop.Tests;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// Screenshots of the real program in its window: each a run of the desktop program on a data folder, the last
/// of its frames saved. A screenshot run steps its clock by a fixed frame, so it takes what its frames cost to run,
/// not the seconds they stand for. Set QUILLON_SCREENSHOTS to a folder to keep the pictures for a look.
/// </summary>
public sealed class ProgramShots : IDisposable
{
    public ProgramShots(string prefix) => Root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"))).FullName;

    public string Root { get; }

    /// <summary>A new empty folder under the root, for one installation's data.</summary>
    public string Fresh() => Directory.CreateDirectory(Path.Combine(Root, Guid.NewGuid().ToString("N"))).FullName;

    public PngImage Shoot(string name, string dataFolder, string window, int frames, params string[] more)
    {
        string shot = PathOf(name);
        var result = RunningProgram.Run(["--data-dir", dataFolder, "--window", window, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, .. more]);
        Assert.True(result.Code == 0, $"the program ended with {result.Code}: {result.Error}\n{result.Output}");
        if (Environment.GetEnvironmentVariable("QUILLON_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }

        return PngImage.Read(shot);
    }

    private string PathOf(string name) => Path.Combine(Root, name + ".png");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
