using System.Globalization;
using Quillon.Desktop.Tests;
using Quillon.Game.App.Records;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>
/// The house advert and the cover that waits for a video, over the prize screen and over the bag's mystery-item
/// offer, photographed in the real window at both sizes. Set QUILLON_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[RunsLong]
public sealed class AdvertScreenshotTests : IDisposable
{
    private readonly ProgramShots _shots = new("quillon-advert-shots-");

    public void Dispose() => _shots.Dispose();

    [DisplayFact]
    public void The_house_advert_and_its_cover_draw_over_the_prizes_and_the_bag_at_both_window_sizes()
    {
        string folder = Prepare();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
            foreach (var shown in AdvertShowcase.Names)
            {
                var image = _shots.Shoot(shown + "-" + window, folder, window, 300, AdvertShowcase.Argument, shown);
                Assert.Equal((width, height), (image.Width, image.Height));
                // The advert's card and the cover's panel are dark theme panels; the advert's card carries the ball.
                var centre = image[width / 2, height / 2];
                Assert.True(centre.R < 120 && centre.G < 120 && centre.B < 160, $"{shown}: the centre is {centre}");
                if (shown.EndsWith("advert", StringComparison.Ordinal))
                {
                    int ball = image.CountPixels(width / 2 - width / 16, 0, width / 2 + width / 16, height / 2, p => p.R > 200 && p.G > 90 && p.G < 170 && p.B < 90);
                    Assert.True(ball > width * height / 4000, $"{shown}: only {ball} pixels of the ball");
                }
            }
        }
    }

    // A player with wins enough for adverts, whose installation holds an advert key.
    private string Prepare()
    {
        string folder = _shots.Fresh();
        File.WriteAllText(Path.Combine(folder, Quillon.Services.Settings.ServiceSettings.KeyFileName), "{ \"advertSdkKey\": \"" + new string('S', 86) + "\" }");
        using var run = new GameRun(folder);
        run.NewPlayerToMenus("Quinn Hoops");
        var player = PlayerJSON.Instance;
        player.totalWins = 14;
        player.totalLosses = 6;
        player.SaveToPlayerPrefs(true, true, false);
        return folder;
    }
}
