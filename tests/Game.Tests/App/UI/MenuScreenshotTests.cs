using System.Globalization;
using Quillon.Desktop.Tests;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>
/// The start-up and menu screens photographed in the real window at both window sizes, as a player sees them. Set
/// QUILLON_SCREENSHOTS to a folder to keep the pictures for a look. Each group of shots is a class of its own, so the
/// runner takes them side by side.
/// </summary>
public abstract class MenuScreenshotRun : IDisposable
{
    protected readonly ProgramShots _shots = new("quillon-shots-");

    public void Dispose() => _shots.Dispose();

    protected static int Count(PngImage image, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image[x, y];
                if (match((p.R, p.G, p.B)))
                {
                    count += 4;
                }
            }
        }

        return count;
    }

    protected static int Gold(PngImage image) => Count(image, p => p.R > 220 && p.G > 170 && p.G < 225 && p.B < 110);

    protected string Fresh() => _shots.Fresh();

    // A player who has named themselves and played a few games, so the menus open on the home screen.
    protected string PreparePlayer()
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

    protected PngImage Shoot(string name, string dataFolder, string window, int frames, params string[] more) =>
        _shots.Shoot(name, dataFolder, window, frames, more);
}

[RunsLong]
public sealed class MenuScreenshotTests : MenuScreenshotRun
{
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
}

[RunsLong]
public sealed class AccountScreenshotTests : MenuScreenshotRun
{
    [DisplayFact]
    public void The_login_page_create_form_recovery_view_and_restore_modal_draw_in_the_theme_at_both_window_sizes()
    {
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
            var shots = new[] { "Login", "Create", "Email", "Restore" }
                .ToDictionary(view => view, view => Shoot("account-" + view.ToLowerInvariant() + "-" + window, Fresh(), window, 40, "--scene", "Accounts." + view));

            foreach (var (view, image) in shots)
            {
                Assert.Equal((width, height), (image.Width, image.Height));
                var corner = image[2, height - 3];
                Assert.True(corner.R < 60 && corner.G < 60 && corner.B < 80, $"{view}: the corner is {corner}");
            }

            // The login and create forms and the restore modal each lead with the gold button; the recovery view has none.
            Assert.True(Gold(shots["Login"]) > width * height / 80, "the login page shows its gold log-in button");
            Assert.True(Gold(shots["Create"]) > width * height / 80, "the create form shows its gold create button");
            Assert.True(Gold(shots["Restore"]) > width * height / 80, "the restore modal shows its gold restore button");
            Assert.True(Gold(shots["Email"]) < width * height / 200, "the recovery view shows its address in gold, and no gold button");
        }
    }
}

[RunsLong]
public sealed class PracticeScreenshotTests : MenuScreenshotRun
{
    /// <summary>The practice screen of a newcomer, then the practice match of each edition: the court or pitch, both sides' colours.</summary>
    [DisplayFact]
    public void The_practice_screen_and_the_practice_matches_draw_the_field_and_both_sides()
    {
        string newcomer = Fresh();
        using (var run = new GameRun(newcomer))
        {
            run.NewPlayerToMenus("Quinn Hoops");
            PlayerJSON.Instance.SaveToPlayerPrefs(false, false, false);
        }

        var practice = Shoot("practice-1280x720", newcomer, "1280x720", 40, "--scene", "MainUI");
        Assert.True(Gold(practice) > 1280 * 720 / 40, "the practice screen shows its big gold practice option");

        var court = Shoot("practice-basketball-1280x720", Fresh(), "1280x720", 720, "--practice");
        var pitch = Shoot("practice-soccer-1920x1080", Fresh(), "1920x1080", 900, "--practice", "--edition", "soccer");
        // The lit planks shade from honey to amber; any warm wood tone counts.
        int courtArea = Count(court, p => p.R > 170 && p.G is > 100 and < 195 && p.B is > 40 and < 135 && p.R - p.B > 70);
        int pitchArea = Count(pitch, p => p.G > 130 && p.R < 80 && p.B < 100);
        Assert.True(courtArea > 1280 * 720 / 8, $"the court covers {courtArea} pixels");
        Assert.True(pitchArea > 1920 * 1080 / 5, $"the pitch covers {pitchArea} pixels");
        foreach (var (name, image) in new[] { ("basketball", court), ("soccer", pitch) })
        {
            int home = Count(image, p => p.R > 220 && p.G < 100 && p.B < 90);
            int away = Count(image, p => p.B > 220 && p.R < 90 && p.G is > 100 and < 160);
            Assert.True(home > 400 && away > 400, $"the {name} match shows {home} pixels of the home side and {away} of the away side");
        }
    }
}
