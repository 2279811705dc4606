using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void ReadsEverySwitchAndLeavesTheRestForTheGame()
    {
        var options = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/q", "--frames", "12", "--screenshot", "shot.png", "--window", "800x600",
            "-userID", "abc", "--scene", "MainUI", "--link", "quillon://x",
        });

        Assert.Equal("/tmp/q", options.DataDirectory);
        Assert.Equal(12, options.FramesToRun);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("MainUI", options.Scene);
        Assert.Equal("quillon://x", options.Link);
        Assert.False(options.Headless);
        Assert.Equal(new[] { "-userID", "abc" }, options.GameArguments);
    }

    [Fact]
    public void TheGamesOwnSwitchesPassWithTheirValueWhileOthersAreStillRefused()
    {
        string[] gameSwitches = ["--edition"];

        var options = LaunchOptions.Parse(new[] { "--headless", "--edition", "soccer", "-userID", "u" }, gameSwitches);

        Assert.True(options.Headless);
        Assert.Equal(new[] { "--edition", "soccer", "-userID", "u" }, options.GameArguments);
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(new[] { "--edition" }, gameSwitches));
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(new[] { "--editon", "soccer" }, gameSwitches));
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(new[] { "--edition", "soccer" }));
    }

    [Fact]
    public void DefaultsAreAWindowOf1280x720RunningUntilClosed()
    {
        var options = LaunchOptions.Parse(Array.Empty<string>());

        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Null(options.FramesToRun);
        Assert.Null(options.DataDirectory);
    }

    [Fact]
    public void AScreenshotWithoutFramesStopsAfterAFewFrames() =>
        Assert.Equal(LaunchOptions.ScreenshotFramesWhenUnset, LaunchOptions.Parse(new[] { "--screenshot", "a.png" }).FramesToRun);

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "800")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "800x600x2")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--fullscreen")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void AWrongSwitchIsRefusedNamingIt(params string[] arguments)
    {
        var error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(arguments));

        Assert.StartsWith("--", error.Message);
    }
}
