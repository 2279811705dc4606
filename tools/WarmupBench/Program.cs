using System.Diagnostics;
using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Platform;
using Quillon.Game.App.Startup;
using Quillon.Lockstep.Assets;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match.Data;

namespace Quillon.Tools.WarmupBench;

/// <summary>
/// The first match of a run against a warm one, with the desktop program's runtime settings (its code compiled optimised when first called).
/// It starts the game as the program does (which starts the warm-up), waits the first transit's pause, then times
/// the first bot match's ticks and those of a second one. `-- --cold` skips the game's start, and so the warm-up,
/// to show what the first match costs without it. Prints microseconds per tick and the ratio; target: within 1.5x.
/// </summary>
public static class Program
{
    public const int Ticks = 3600;

    public const double MaximumRatio = 1.5;

    public static int Main(string[] args)
    {
        bool cold = args.Contains("--cold");
        string data = GameHost.DataRoot();
        string folder = Path.Combine(Path.GetTempPath(), "quillon-warmup-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine(new ManualClock());
        using var platform = PlatformServices.InstallForTests(engine, folder);
        var started = Stopwatch.StartNew();
        IDisposable? game = cold ? null : GameStartup.Install(engine);
        // The first transit of a run waits this long before the start-up scene; no match comes sooner.
        Thread.Sleep(TimeSpan.FromSeconds(SceneLoader.FirstScenePauseSeconds));

        var assets = new AssetDatabase();
        MatchData.LoadAll(data, assets);
        double waited = started.Elapsed.TotalSeconds;
        var (first, firstOpening) = MicrosecondsPerTick(assets, seed: 5);
        var (warm, warmOpening) = MicrosecondsPerTick(assets, seed: 6);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first match {waited:F1} s after the start ({(cold ? "no warm-up" : "warmed")}): {first:F1} us/tick, its first 600 ticks {firstOpening:F1}; " +
            $"a warm match: {warm:F1} us/tick, first 600 ticks {warmOpening:F1}; ratio {first / warm:F2}, of the first 600 ticks {firstOpening / warmOpening:F2} (target at most 1.5)"));
        engine.Quit();
        game?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return first / warm <= MaximumRatio || cold ? 0 : 1;
    }

    private static (double PerTick, double Opening) MicrosecondsPerTick(AssetDatabase assets, int seed)
    {
        var match = BotMatch.Start(assets, basketball: true, seed);
        var clock = Stopwatch.StartNew();
        var block = Stopwatch.StartNew();
        var blocks = new List<double>();
        int ticks = 0;
        for (; ticks < Ticks && !match.IsFinished; ticks++)
        {
            match.Tick();
            if ((ticks + 1) % 600 == 0)
            {
                blocks.Add(block.Elapsed.TotalMilliseconds * 1000 / 600);
                block.Restart();
            }
        }

        Console.WriteLine("  us/tick by 600 ticks: " + string.Join(" ", blocks.Select(b => b.ToString("F0", CultureInfo.InvariantCulture))));
        return (clock.Elapsed.TotalMilliseconds * 1000 / ticks, blocks.Count > 0 ? blocks[0] : 0);
    }
}
