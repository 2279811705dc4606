using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Tests.Drawing;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// Screenshots of the real program in its window: each a run of the desktop program on a data folder, the last
/// of its frames saved. Set QUILLON_SCREENSHOTS to a folder to keep the pictures for a look.
/// </summary>
public sealed class ProgramShots : IDisposable
{
    public ProgramShots(string prefix) => Root = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"))).FullName;

    public string Root { get; }

    /// <summary>A new empty folder under the root, for one installation's data.</summary>
    public string Fresh() => Directory.CreateDirectory(Path.Combine(Root, Guid.NewGuid().ToString("N"))).FullName;

    public PngImage Shoot(string name, string dataFolder, string window, int frames, params string[] more)
    {
        string shot = Path.Combine(Root, name + ".png");
        var arguments = new List<string> { "--data-dir", dataFolder, "--window", window, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot };
        arguments.AddRange(more);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Quillon.Desktop.Program).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Generous: the programs of parallel tests share the machine and the one display.
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end within ten minutes: " + name);
        }

        Assert.True(process.ExitCode == 0, $"the program ended with {process.ExitCode}: {error.Result}\n{output.Result}");
        if (Environment.GetEnvironmentVariable("QUILLON_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }

        return PngImage.Read(shot);
    }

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
