using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Tests.Drawing;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>
/// The start-up and menu screens photographed in the real window at both window sizes, as a player sees them. Set
/// QUILLON_SCREENSHOTS to a folder to keep the pictures for a look.
/// </summary>
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillon-shots-" + Guid.NewGuid().ToString("N"));

    public MenuScreenshotTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void The_terms_name_home_and_settings_screens_draw_in_the_theme_at_both_window_sizes()
    {
        string player = PreparePlayer();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
            var terms = Shoot("terms-" + window, Fresh(), window, 60);
            var name = Shoot("set-username-" + window, Fresh(), window, 30, "--scene", "SetUsername");
            var home = Shoot("home-" + window, player, window, 40, "--scene", "MainUI");
            var settings = Shoot("settings-" + window, player, window, 60, "--scene", "MainUI", "--link", "quillon://open?t=w&id=settings");

            foreach (var image in new[] { terms, name, home, settings })
            {
                Assert.Equal((width, height), (image.Width, image.Height));
                // The dark ground in a corner, never a blank or white frame.
                var corner = image[2, height - 3];
                Assert.True(corner.R < 60 && corner.G < 60 && corner.B < 80, $"the corner is {corner}");
            }

            // Each screen's one main action is the theme's gold button.
            Assert.True(Gold(terms) > width * height / 60, "the terms screen shows its gold accept button");
            Assert.True(Gold(name) > width * height / 60, "the name screen shows its gold confirm button");
            Assert.True(Gold(home) > width * height / 40, "the home screen shows its big gold play button");
            // Settings shows its check marks in gold and no play button.
            int settingsGold = Gold(settings);
            Assert.InRange(settingsGold, 1, width * height / 60);
        }
    }

    private static int Gold(PngImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image[x, y];
                if (p.R > 220 && p.G > 170 && p.G < 225 && p.B < 110)
                {
                    count += 4;
                }
            }
        }

        return count;
    }

    private string Fresh() => Directory.CreateDirectory(Path.Combine(_root, Guid.NewGuid().ToString("N"))).FullName;

    // A player who has named themselves and played a few games, so the menus open on the home screen.
    private string PreparePlayer()
    {
        string folder = Fresh();
        using var run = new GameRun(folder);
        run.NewPlayerToMenus("Quinn Hoops");
        var player = PlayerJSON.Instance;
        player.totalWins = 12;
        player.totalLosses = 5;
        player.cash = 1250;
        player.gold = 80;
        player.AddTrophies(0, 340, false);
        player.SaveToPlayerPrefs(false, false, false);
        return folder;
    }

    private PngImage Shoot(string name, string dataFolder, string window, int frames, params string[] more)
    {
        string shot = Path.Combine(_root, name + ".png");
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
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end within two minutes: " + name);
        }

        Assert.True(process.ExitCode == 0, $"the program ended with {process.ExitCode}: {error.Result}\n{output.Result}");
        if (Environment.GetEnvironmentVariable("QUILLON_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }

        return PngImage.Read(shot);
    }
}
