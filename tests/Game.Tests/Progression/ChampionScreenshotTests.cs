using System.Globalization;
using Quillon.Desktop.Tests;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>
/// The champion screens' gallery scenes photographed in the real window at both sizes and in both editions: the
/// champion's figure stands in its box on the details panel, and every view draws its panels in the theme. Set
/// QUILLON_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
public sealed class ChampionScreenshotTests : IDisposable
{
    private readonly ProgramShots _shots = new("quillon-champion-shots-");

    public void Dispose() => _shots.Dispose();

    [DisplayFact]
    public void The_grid_the_details_with_the_figure_and_the_customise_panel_draw_at_both_sizes_and_the_details_in_both_editions()
    {
        foreach (var edition in new[] { "basketball", "soccer" })
        {
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
            {
                string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
                // The editions differ in the figure and the attribute rows, which the details show.
                foreach (var view in edition == "soccer" ? ["Details"] : new[] { "Characters", "Details", "Customise" })
                {
                    var image = _shots.Shoot("champions-" + view.ToLowerInvariant() + "-" + edition + "-" + window, _shots.Fresh(), window, 90,
                        "--scene", "Progression." + view, "--edition", edition);
                    Assert.Equal((width, height), (image.Width, image.Height));
                    // The dark panels of the theme fill the middle of the screen.
                    var middle = image[width / 2, height / 2];
                    Assert.True(middle.R < 90 && middle.G < 90 && middle.B < 140, $"{view} {edition} {window}: the middle is {middle}");
                    if (view == "Details")
                    {
                        // The local player's figure is gold, in the left panel's box (image rows run top down).
                        int figure = image.CountPixels(width * 5 / 100, height * 25 / 100, width * 25 / 100, height * 62 / 100, p => p.R > 200 && p.G > 150 && p.B < 90);
                        Assert.True(figure > width * height / 2000, $"{edition} {window}: only {figure} pixels of the figure");
                    }
                }
            }
        }
    }
}
