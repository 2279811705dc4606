/*
 * Checks how command-line arguments are turned into LaunchOptions, and how wrong ones are refused.
 * Parse takes the engine's own switches, passes the game's switches and single-dash arguments on
 * in GameArguments, and throws FormatException for the rest. The caller names the game's
 * double-dash switches in a second parameter, and without it they count as unknown. The refusal
 * tests also pin the message text, which starts with the switch at fault.
 */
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
        Assert.Equal(12, options.Frames);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.Equal("MainUI", options.Scene);
        Assert.Equal("quillon://x", options.Link);
        Assert.False(options.Headless);
        // "-userID" and its value come between engine switches, yet both are passed on in their
        // order and do not disturb the parsing of "--scene" after them.
        Assert.Equal(new[] { "-userID", "abc" }, options.GameArguments);
    }

    [Fact]
    public void TheGamesOwnSwitchesPassWithTheirValueWhileOthersAreStillRefused()
    {
        string[] gameSwitches = ["--edition"];

        var options = LaunchOptions.Parse(new[] { "--headless", "--edition", "soccer", "-userID", "u" }, gameSwitches);

        Assert.True(options.Headless);
        Assert.Equal(new[] { "--edition", "soccer", "-userID", "u" }, options.GameArguments);
        // Three refusals with different causes: a game switch without its value, a misspelt name
        // that is not in the list, and the correct name when no list is given.
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(new[] { "--edition" }, gameSwitches));
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(new[] { "--editon", "soccer" }, gameSwitches));
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(new[] { "--edition", "soccer" }));
    }

    [Fact]
    public void DefaultsAreAWindowOf1280x720RunningUntilClosed()
    {
        var options = LaunchOptions.Parse(Array.Empty<string>());

        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Null(options.Frames);
        Assert.Null(options.DataDirectory);
    }

    [Fact]
    public void AScreenshotWithoutFramesSetsNoFrameCount() =>
        Assert.Null(LaunchOptions.Parse(new[] { "--screenshot", "a.png" }).Frames);

    [Fact]
    public void PicturesAtFramesComeInFrameOrderAndMakeAScreenshotRun()
    {
        // The pictures are given as 480 then 240 and must come back sorted by frame. In
        // "240:C:/shots/history.png" only the first colon separates, so the path keeps its drive
        // colon.
        var options = LaunchOptions.Parse(["--screenshot-at", "480:replay.png", "--screenshot-at=240:C:/shots/history.png", "--frames", "900", "--screenshot", "results.png"]);

        Assert.Equal(new[] { (240, "C:/shots/history.png"), (480, "replay.png") }, options.ScreenshotsAt);
        Assert.True(options.TakesScreenshots);
        Assert.False(LaunchOptions.Parse(["--frames", "900"]).TakesScreenshots);
        Assert.True(LaunchOptions.Parse(["--screenshot", "a.png"]).TakesScreenshots);
    }

    [Fact]
    public void AValueMayFollowAnEqualsSign()
    {
        string[] gameSwitches = ["--edition"];

        // Only the first equals sign splits, so "--data-dir=/tmp/a=b" gives "/tmp/a=b" and the
        // link keeps its query. A listed game switch is passed on as two arguments, while
        // "-userID=x" goes through unsplit.
        var options = LaunchOptions.Parse(new[] { "--frames=12", "--data-dir=/tmp/a=b", "--edition=soccer", "--link=quillon://open?t=p&id=A", "-userID=x" }, gameSwitches);

        Assert.Equal(12, options.Frames);
        Assert.Equal("/tmp/a=b", options.DataDirectory);
        Assert.Equal("quillon://open?t=p&id=A", options.Link);
        Assert.Equal(new[] { "--edition", "soccer", "-userID=x" }, options.GameArguments);
    }

    [Theory]
    [InlineData(true, false, "--help")]
    [InlineData(true, false, "-h")]
    [InlineData(true, false, "--data-dir", "x", "--help", "--bogus")]
    [InlineData(false, true, "--version")]
    [InlineData(false, true, "--headless", "--version")]
    public void HelpAndVersionAskForNothingElse(bool help, bool version, params string[] arguments)
    {
        // Help or version wins wherever it stands: "--data-dir x" before "--help" leaves
        // DataDirectory null, and "--bogus" after it is not refused. "--headless --version"
        // likewise leaves Headless false.
        var options = LaunchOptions.Parse(arguments);

        Assert.Equal((help, version), (options.ShowHelp, options.ShowVersion));
        Assert.Null(options.DataDirectory);
        Assert.False(options.Headless);
    }

    [Fact]
    public void TheUsageListsEverySwitchTheGamesOwnAndTheClosingText()
    {
        // The game's own switches are passed as pairs of syntax and description, and the last
        // argument must close the text.
        var usage = LaunchOptions.Usage([("--edition NAME", "basketball or soccer")], "Exit codes: 0 done");

        foreach (var name in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--window", "--scene", "--link", "--version", "--help", "-h", "--edition NAME" })
        {
            Assert.Contains(name, usage);
        }

        Assert.StartsWith("usage: Quillon", usage);
        Assert.EndsWith("Exit codes: 0 done", usage);
    }

    [Theory]
    [InlineData("--frames 99999999999", "--frames: 99999999999 is too large")]
    [InlineData("--data-dir=", "--data-dir: the value is empty")]
    [InlineData("--scene= ", "--scene: the value is empty")]
    [InlineData("--headless=yes", "--headless: takes no value")]
    [InlineData("--screenshot-at 240", "--screenshot-at: \"240\" is not FRAME:FILE.png")]
    [InlineData("--screenshot-at 0:a.png", "--screenshot-at: \"0\" in \"0:a.png\" is not a whole number of frames above 0")]
    [InlineData("--screenshot-at x:a.png", "--screenshot-at: \"x\" in")]
    [InlineData("--screenshot-at 12:", "--screenshot-at: \"12:\" names no file")]
    [InlineData("--screenshot-at 12:a.bmp", "--screenshot-at: \"a.bmp\" does not end in .png")]
    [InlineData("--frames 100 --screenshot-at 101:a.png", "--screenshot-at: frame 101 comes after the last frame (--frames 100)")]
    [InlineData("--screenshot-at 5:a.png --screenshot-at 5:b.png", "--screenshot-at: frame 5 is asked for twice")]
    [InlineData("--frames 9 --screenshot last.png --screenshot-at 9:b.png", "--screenshot-at: frame 9 is asked for twice (--screenshot with --frames is the last frame)")]
    [InlineData("--screenshot-at 5:a.png --screenshot-at 6:a.png", "--screenshot-at: a.png is named for two pictures")]
    [InlineData("--headless --screenshot-at 5:a.png", "--screenshot-at: needs a window, so it cannot go with --headless")]
    public void AWrongValueSaysWhatIsWrongWithIt(string line, string message)
    {
        // Splitting on single spaces turns "--scene= " into "--scene=" and an empty argument, and
        // the error must name the first. Frame limits are inclusive: with "--frames 100" a picture
        // at 101 is too late, and with "--frames 9" the plain screenshot already occupies frame 9.
        var error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(line.Split(' ')));

        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void AnEmptyDataFolderIsRefused()
    {
        // Here the empty value is a separate argument. It must give the same message as the
        // "--data-dir=" form above.
        var error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(["--data-dir", ""]));

        Assert.Equal("--data-dir: the value is empty", error.Message);
    }

    /// <summary>
    /// Some of these are well formed and still refused: "10x10" is too small a window, a switch is
    /// not accepted as the value of "--data-dir", and "--headless" rules out a screenshot.
    /// </summary>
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
