using System.Diagnostics;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;

namespace Quillon.Tools.Bench;

/// <summary>
/// The champions grid built as every showing builds it: the 18 tiles made again from their layout, each with its
/// details, rank and strength-point bar set up from the record, then one engine frame that lays them out and lets go
/// of the old ones. The menus run headless at 1280x720 on a soccer record with trophies and points on every
/// champion. Target: a build under 16 ms, one frame of a phone's screen.
/// </summary>
public static class ChampionGridBench
{
    public const string Name = "champion-grid";

    public static int Run(int builds = 200)
    {
        using var run = new MenusBench.Install();
        run.OpenSoccerMenus(player =>
        {
            for (int c = 0; c < 18; c++)
            {
                player.AddTrophies(c, 7 * c + 3, false);
                player.AddUpgradePoints(c, 5 * c + 1);
            }
        });

        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.Characters);
        run.Frame();
        var grid = MainUiManager.Live!.GetScreen(MainUiScreen.Characters)!.GetComponent<CharactersDisplay>()!;
        for (int i = 0; i < builds / 10; i++)
        {
            grid.ShowCharacters();
            run.Frame();
        }

        var samples = new double[builds];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < builds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            grid.ShowCharacters();
            run.Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / builds;
        Array.Sort(samples);
        double median = samples[builds / 2];
        int tiles = grid.Tiles.Count;
        Console.WriteLine($"champion-grid: {tiles} tiles; median {median:F2} ms, p95 {samples[builds * 95 / 100]:F2} ms per build and frame, " +
            $"{bytes / 1024:F0} KiB allocated per build (target < 16 ms)");
        return median < 16 && tiles == 18 ? 0 : 1;
    }
}
