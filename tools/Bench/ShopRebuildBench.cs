using System.Diagnostics;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;

namespace Quillon.Tools.Bench;

/// <summary>
/// The shop screen rebuilt as a purchase rebuilds it: every tile made again from its layout and set up from the
/// record (the day offers saved on the way, to the SQLite storage the game keeps), then one engine frame that lays
/// the row out and lets go of the old tiles. The menus run headless at 1280x720 on a soccer record, whose row is
/// the longer. Target: a rebuild under 16 ms, one frame of a phone's screen.
/// </summary>
public static class ShopRebuildBench
{
    public const string Name = "shop-rebuild";

    public static int Run(int rebuilds = 200)
    {
        using var run = new MenusBench.Install();
        run.OpenSoccerMenus();

        MainUiManager.SetToScreen(MainUiScreen.Shop);
        run.Frame();
        var shop = MainUiManager.Live!.GetScreen(MainUiScreen.Shop)!.GetComponent<Shop>()!;
        int tiles = shop.layoutGroup!.Transform.ChildCount;
        for (int i = 0; i < rebuilds / 10; i++)
        {
            shop.UpdateDisplay(false);
            run.Frame();
        }

        var samples = new double[rebuilds];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rebuilds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            shop.UpdateDisplay(false);
            run.Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / rebuilds;
        Array.Sort(samples);
        double median = samples[rebuilds / 2];
        Console.WriteLine($"shop-rebuild: {tiles} pieces in the row; median {median:F2} ms, p95 {samples[rebuilds * 95 / 100]:F2} ms per rebuild and frame, " +
            $"{bytes / 1024:F0} KiB allocated per rebuild (target < 16 ms)");
        return median < 16 && shop.layoutGroup.Transform.ChildCount == tiles ? 0 : 1;
    }
}
