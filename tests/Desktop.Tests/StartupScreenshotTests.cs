
namespace Quillon.Desktop.Tests;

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
        // The first screen is the transit's: the gold title across the middle with the orange ball above it.
        Assert.InRange(image.CountPixels(0, 280, image.Width, 440, p => p.R > 200 && p.G > 150 && p.B < 90), 1500, 60000);
        Assert.InRange(image.CountPixels(0, 150, image.Width, 300, p => p.R > 200 && p.G is > 100 and < 170 && p.B < 80), 500, 60000);
        Assert.DoesNotContain("ALSA lib", result.Error);
        Assert.DoesNotContain("WARNING: AUDIO", result.Output + result.Error);
        Assert.True(result.Error.Split('\n').Count(line => line.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, result.Error);
    }
}
