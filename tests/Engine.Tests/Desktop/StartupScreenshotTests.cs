using Quillon.Desktop;
using Quillon.Engine.Tests.Drawing;

namespace Quillon.Engine.Tests.Desktop;

/// <summary>A screenshot without a frame count is the start-up's first screen, and a machine without sound says so in one line.</summary>
public sealed class StartupScreenshotTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void AScreenshotWithoutFramesShowsTheStartUpScreenAndEndsTheRun()
    {
        var shot = Path.Combine(_folder.Path, "start.png");

        var result = RunningProgram.Run("--data-dir", Path.Combine(_folder.Path, "data"), "--screenshot", shot);

        Assert.True(result.Code == Program.ExitOk, result.ToString());
        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The title is yellow across the middle of the screen, the login status white below it.
        Assert.InRange(image.CountPixels(0, 200, image.Width, 360, p => p.R > 200 && p.G > 190 && p.B < 90), 1500, 60000);
        Assert.InRange(image.CountPixels(0, 360, image.Width, 440, p => p.R > 200 && p.G > 200 && p.B > 200), 300, 60000);
        Assert.DoesNotContain("ALSA lib", result.Error);
        Assert.DoesNotContain("WARNING: AUDIO", result.Output + result.Error);
        Assert.True(result.Error.Split('\n').Count(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, result.Error);
    }
}
