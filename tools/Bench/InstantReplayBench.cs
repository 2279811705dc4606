using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Platform;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Tools.Bench;

/// <summary>
/// An instant goal replay on the match scene the game builds, in a 2v2 basketball and a 3v3 soccer bot match:
/// (1) starting one, the live snapshot serialised and restored on a second runner, fast-forwarded to its start
/// frame with its views made; (2) the bytes a replay context's tick allocates once its views exist (target: none).
/// </summary>
public static class InstantReplayBench
{
    public const string Name = "instant-replay";

    public static int Run(int starts = 20, int ticks = 150)
    {
        int failures = 0;
        failures += Measure(basketball: true, starts, ticks);
        failures += Measure(basketball: false, starts, ticks);
        return failures;
    }

    private static int Measure(bool basketball, int starts, int ticks)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillon-bench-" + Guid.NewGuid().ToString("N"));
        var driver = new EngineDriver();
        using var platform = PlatformServices.InstallForTests(driver.Engine, folder, arguments: basketball ? [] : [LoadApp.EditionArgument, "soccer"]);
        using var game = GameStartup.Install(driver.Engine);
        driver.Engine.Audio = new Quillon.Engine.Core.NullAudioBackend();
        _ = basketball
            ? new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false)
            : new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOn, 6, false, false);
        driver.LoadScene(Zozaz.Game.SceneName);
        var context = driver.Engine.FindObjectOfType<Zozaz.Game>()!.Context!;
        driver.StepUntil(() => context.PredictedFrame.TryGetSingleton(out GameplayFields g) && g.State == EGameplayState.Game, 5000);
        // Six seconds of play, so the live game holds the history a replay starts from.
        driver.StepSeconds(6);
        var replays = context.Replays!;
        var clock = new Stopwatch();
        var samples = new List<double>();
        for (int i = 0; i < starts; i++)
        {
            clock.Restart();
            var replay = replays.StartReplay("Bench" + i.ToString(CultureInfo.InvariantCulture), 4f, 0.5f, 1f);
            clock.Stop();
            if (replay == null)
            {
                Console.Error.WriteLine($"{Name}: the replay did not start");
                return 1;
            }

            samples.Add(clock.Elapsed.TotalMilliseconds);
            replays.StopReplay(replay);
            driver.StepFrame();
        }

        // A first replay played through meets each kind of moment once (a sound's first pick makes its cached
        // delegate); the second is the steady state the target is about.
        var warm = replays.StartReplay("BenchWarm", 4f, 0.5f, 1f)!;
        for (int i = 0; i < 260 && warm.Runner != null; i++) warm.Tick();
        replays.StopReplay(warm);
        var running = replays.StartReplay("BenchTicks", 4f, 0.5f, 1f)!;
        for (int i = 0; i < 60; i++) running.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ticks && running.Runner != null; i++) running.Tick();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        driver.Engine.Quit();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        samples.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name} {(basketball ? "2v2 basketball" : "3v3 soccer")}: start {samples[samples.Count / 2]:F2} ms median (best {samples[0]:F2} ms) of {starts}; a replay tick allocates {(double)bytes / ticks:F1} bytes (target 0)"));
        return bytes == 0 ? 0 : 1;
    }
}
