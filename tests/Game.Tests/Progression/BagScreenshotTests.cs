using System.Globalization;
using Quillon.Desktop.Tests;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>
/// The bag opening's gallery scenes photographed in the real window at both sizes: the closed bag, the summary of its
/// prizes and the strength-point screen. Set QUILLON_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
public sealed class BagScreenshotTests : IDisposable
{
    private readonly ProgramShots _shots = new("quillon-bag-shots-");

    public void Dispose() => _shots.Dispose();

    [DisplayFact]
    public void The_closed_bag_the_summary_and_the_strength_point_screen_draw_at_both_window_sizes()
    {
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
            var bag = _shots.Shoot("open-bag-" + window, _shots.Fresh(), window, 240, "--scene", "Progression.OpenBag");
            var summary = _shots.Shoot("summary-" + window, _shots.Fresh(), window, 600, "--scene", "Progression.Summary");
            var chooser = _shots.Shoot("strength-points-" + window, _shots.Fresh(), window, 240, "--scene", "Progression.StrengthPoints");

            // The game bag is blue in the middle of the screen, the summary's cards hold green cash, the chooser's
            // title names the points in pink.
            int blue = bag.CountPixels(width / 3, height / 4, 2 * width / 3, 3 * height / 4, p => p.B > 200 && p.R < 110 && p.G > 100);
            int cash = summary.CountPixels(width / 5, height / 4, 4 * width / 5, 3 * height / 4, p => p.G > 190 && p.R < 140 && p.B < 170);
            int pink = chooser.CountPixels(0, 0, width, height / 8, p => p.R > 230 && p.G > 160 && p.G < 215 && p.B > 170 && p.B < 225);
            Assert.True(blue > width * height / 100, $"{window}: only {blue} pixels of the bag");
            Assert.True(cash > width * height / 400, $"{window}: only {cash} pixels of cash in the summary");
            Assert.True(pink > width * height / 2000, $"{window}: only {pink} pixels of the pink points");
        }
    }
}
