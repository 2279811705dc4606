/*
 * Runs the desktop program as a child process and judges it by exit code, printed text and the
 * colours of the screenshots it writes. The picture tests need a display and are skipped without
 * one; the others check how the program ends with no display or with bad switches. TakeScreenshot
 * and TakeScreenshots start the run and read the PNG back, and Project tells which pixel a world
 * position should fall on. Colours are compared by ranges rather than exact values, so small
 * drawing differences do not fail a test.
 */
using System.Numerics;
using Quillon.Engine;

namespace Quillon.Desktop.Tests;

public sealed class FixtureScreenshotTests : IDisposable
{
    /// <summary>
    /// Project uses this size too, so its pixels fit only screenshots taken at Width by Height.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void TheFixtureSceneScreenshotShowsCourtFiguresBallAndTitle()
    {
        var image = TakeScreenshot($"{Width}x{Height}");

        Assert.Equal((Width, Height), (image.Width, image.Height));
        var home = 0;
        var away = 0;
        foreach (var position in FixtureScene.FigurePositions)
        {
            var (x, y) = Project(position);
            var pixel = image[x, y];
            // The side of the court decides the colour: figures at negative X must be red, the
            // rest blue.
            if (position.X < 0)
            {
                AssertMostly("home figure", pixel, red: true);
                home++;
            }
            else
            {
                AssertMostly("away figure", pixel, blue: true);
                away++;
            }
        }

        // Without these counts the loop would also pass with no figures, or with all of them on
        // one side.
        Assert.Equal((2, 2), (home, away));
        var (ballX, ballY) = Project(FixtureScene.BallPosition);
        var ball = image[ballX, ballY];
        Assert.True(ball.R > 200 && ball.G is > 90 and < 200 && ball.B < 80, $"the ball at {ballX},{ballY} is {ball}");

        var (courtX, courtY) = Project(new Vector3(0f, 0f, -4f));
        AssertMostly("court", image[courtX, courtY], green: true);

        // The title line is yellow text across the top band; the band is otherwise the dark background.
        var yellow = image.CountPixels(0, 0, Width, 130, p => p.R > 200 && p.G > 190 && p.B < 90);
        // The band holds 1280 x 130 = 166400 pixels. The lower bound demands real text, and the
        // upper one fails a band that is mostly filled with yellow.
        Assert.InRange(yellow, 2000, 60000);
        var corner = image[5, Height - 5];
        Assert.True(corner.R < 60 && corner.G < 60 && corner.B < 70, $"the background corner is {corner}");
    }

    [DisplayFact]
    public void TheWindowSizeSwitchSetsTheScreenshotSize()
    {
        var image = TakeScreenshot("800x450");

        Assert.Equal((800, 450), (image.Width, image.Height));
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndFails()
    {
        var (code, _, error) = RunningProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--data-dir", _folder.Path);

        Assert.Equal(Program.ExitNoDisplay, code);
        Assert.Contains("cannot open a window", error);
    }

    [Fact]
    public void HeadlessRunsTheLoopWithoutADisplay()
    {
        var (code, output, error) = RunningProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = null },
            "--headless", "--frames", "3", "--data-dir", _folder.Path);

        Assert.True(code == Program.ExitOk, error);
        Assert.Contains("ran 3 frames headless", output);
        Assert.True(File.Exists(Path.Combine(_folder.Path, Quillon.Engine.Storage.SqliteKeyValueStorage.DefaultFileName)));
    }

    /// <summary>
    /// The first row gives a known switch a value that is not a number, the second a switch that
    /// does not exist; both must lead to the same exit code and the usage text.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    public void ABadSwitchEndsWithUsage(params string[] arguments)
    {
        var (code, _, error) = RunningProgram.Run(arguments);

        Assert.Equal(Program.ExitBadArguments, code);
        Assert.Contains("usage:", error);
    }

    [DisplayFact]
    public void TheKitGalleryDrawsRoundedShadowedPanelsAndButtonsInTheThemeColours()
    {
        var image = TakeScreenshot($"{Width}x{Height}", KitGalleryScene.Name, frames: 30);
        // Positions below are written for a picture 1920 wide and shrunk by 1280 / 1920 = 2/3, so
        // (490, 400) becomes pixel (326, 266) once the fractions are cut off.
        const float scale = Width / 1920f;
        (int X, int Y) At(float x, float y) => ((int)(x * scale), (int)(y * scale));

        // The "Buttons" panel spans (80, 200)-(900, 960) at the reference size; its corner is cut round.
        var (cornerX, cornerY) = At(82, 202);
        // A point well inside the panel, to compare with the one only 2 units in from its corner,
        // which the rounding should leave uncovered.
        var (insideX, insideY) = At(200, 700);
        var corner = image[cornerX, cornerY];
        var inside = image[insideX, insideY];
        Assert.True(inside.B > corner.B + 8, $"the panel {inside} stands out from its rounded corner {corner}");

        // Its shadow darkens the ground just below it, and fades out further down.
        var (belowX, belowY) = At(490, 975);
        var (farX, farY) = At(490, 1060);
        // The near point is 15 units below the panel's edge at 960, the far one 100 below. The
        // second condition accepts a near pixel that is almost black, where the ground may be too
        // dark to show a difference of 3.
        Assert.True(image[belowX, belowY].B + 3 < image[farX, farY].B || image[belowX, belowY].B < 20, $"the shadow {image[belowX, belowY]} beside the ground {image[farX, farY]}");

        // The primary button is the highlight gold; the disabled one a flat blue-grey.
        var (playX, playY) = At(490, 400);
        var play = image[playX, playY];
        Assert.True(play.R > 200 && play.G > 150 && play.B < 90, $"the primary button is {play}");
        var (offX, offY) = At(490, 880);
        var off = image[offX, offY];
        Assert.True(off.R < 90 && off.B > off.R && off.B < 140, $"the disabled button is {off}");
    }

    [DisplayFact]
    public void AShadowKeptInATextureLooksAsItsLayersDrawnOneByOne()
    {
        // On the first frame every shadow is drawn layer by layer; once it holds still, from its texture.
        var (layered, kept) = TakeScreenshots($"{Width}x{Height}", KitGalleryScene.Name, 1, 40);

        var apart = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (a, b) = (layered[x, y], kept[x, y]);
                // A channel may differ by 2, as 100 and 102 do, for rounding when layers are
                // blended; at 103 the pixel counts as different.
                if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2)
                {
                    apart++;
                }
            }
        }

        // Fewer than 50 of the 921600 pixels may differ, so a few stray ones pass but a shifted or
        // missing shadow does not.
        Assert.True(apart < 50, $"{apart} pixels differ");
    }

    /// <summary>
    /// The file name is the same for each call and the folder is the test's own. The exit code is
    /// checked before reading, so a failed run reports the program's own output and not a missing
    /// file.
    /// </summary>
    private PngImage TakeScreenshot(string window, string scene = FixtureScene.Name, int frames = 4)
    {
        var shot = Path.Combine(_folder.Path, "shot.png");
        var (code, output, error) = RunningProgram.Run(
            "--data-dir", _folder.Path, "--window", window, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--scene", scene);
        Assert.True(code == 0, $"the program ended with {code}: {error}\n{output}");
        return PngImage.Read(shot);
    }

    // Two pictures of one run, and its last line says it was stepped rather than paced.
    private (PngImage First, PngImage Second) TakeScreenshots(string window, string scene, int first, int second)
    {
        var shots = new[] { first, second }.Select(frame => Path.Combine(_folder.Path, $"frame-{frame}.png")).ToArray();
        // The later frame is passed first, so the run also shows that the switches need not come
        // in frame order; shots itself stays in the order first, second.
        var (code, output, error) = RunningProgram.Run(
            "--data-dir", _folder.Path, "--window", window, "--scene", scene,
            "--screenshot-at", $"{second}:{shots[1]}", "--screenshot-at", $"{first}:{shots[0]}");
        Assert.True(code == 0, $"the program ended with {code}: {error}\n{output}");
        Assert.Contains($"unpaced (a screenshot run, ", output);
        // No --frames is passed, so this also checks that the run ended by itself at the later of
        // the two frames.
        Assert.Contains($"of {second} frames drawn)", output);
        return (PngImage.Read(shots[0]), PngImage.Read(shots[1]));
    }

    private static (int X, int Y) Project(Vector3 world)
    {
        // The engine's own world-to-screen of the fixture's main camera: what the window draws must agree with it,
        // or labels that follow world objects would sit beside them.
        var engine = new GameEngine(new Quillon.Engine.Core.ManualClock());
        // The size has to be set before the projection, since the screen point depends on it.
        engine.SetScreenSize(Width, Height);
        FixtureScene.Register(engine);
        engine.Scenes.LoadScene(FixtureScene.Name);
        engine.RunFrame();
        var screen = engine.Cameras.Main!.WorldToScreenPoint(world);
        // Screen points count y from the bottom but picture rows count from the top, so y = 500
        // becomes row 720 - 500 = 220.
        return ((int)screen.X, (int)(Height - screen.Y));
    }

    /// <summary>
    /// Callers set one flag. With several, red wins over green and green over blue; with none the
    /// check fails.
    /// </summary>
    private static void AssertMostly(string what, (byte R, byte G, byte B, byte A) pixel, bool red = false, bool green = false, bool blue = false)
    {
        var ok = red ? pixel.R > 150 && pixel.G < 90 && pixel.B < 90
            : green ? pixel.G > 100 && pixel.R < 100 && pixel.B < 100
            : blue && pixel.B > 150 && pixel.R < 90 && pixel.G < 120;
        Assert.True(ok, $"the {what} pixel is {pixel}");
    }
}
