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
/// The view update of a bot match in play, a 2v2 basketball and a 3v3 soccer frame: the entity view updater
/// places every view and ticks the figure and ball views, on the match scene the game builds. Reports the bytes
/// allocated per update once the views exist (target: none) and the time per update.
/// </summary>
public static class MatchViewBench
{
    public const string Name = "match-view";

    public static int Run(int updates = 3000)
    {
        int failures = 0;
        failures += Measure(basketball: true, updates);
        failures += Measure(basketball: false, updates);
        return failures;
    }

    private static int Measure(bool basketball, int updates)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillon-bench-" + Guid.NewGuid().ToString("N"));
        var driver = new EngineDriver();
        using var platform = PlatformServices.InstallForTests(driver.Engine, folder, arguments: basketball ? [] : [LoadApp.EditionArgument, "soccer"]);
        using var game = GameStartup.Install(driver.Engine);
        // The recording back end of the test driver keeps every sound it is given; the game's own does not.
        driver.Engine.Audio = new Quillon.Engine.Core.NullAudioBackend();
        // A new player's bot match, on the full clock of a ranked match, so both passes fall inside it.
        _ = basketball
            ? new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false)
            : new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOn, 6, false, false);
        driver.LoadScene(Zozaz.Game.SceneName);
        var context = driver.Engine.FindObjectOfType<Zozaz.Game>()!.Context!;
        driver.StepUntil(() => context.PredictedFrame.TryGetSingleton(out GameplayFields g) && g.State == EGameplayState.Game, 5000);
        var updater = context.EntityUpdater!;
        var session = context.Runner!.Session;
        int views = updater.Entities.Count;

        // The match is moved on by the bench, one tick per engine frame, and the first view update of each new frame
        // (the one that sees collections, kicks and tackles) is the one measured; the engine frame is not counted.
        // The first pass meets each kind of moment once (a sound's first pick makes its cached delegate); the
        // second is the steady state the target is about.
        context.ReplayPlaybackSpeed = 0f;
        var (firstBytes, _) = Pass(driver, session, context, updater, updates);
        var (bytes, elapsed) = Pass(driver, session, context, updater, updates);

        driver.Engine.Quit();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name} {(basketball ? "2v2 basketball" : "3v3 soccer")}: {views} views, {(double)bytes / updates:F2} bytes allocated per update in play (target 0; {firstBytes} bytes in all in the first {updates}), {elapsed.TotalMilliseconds * 1000 / updates:F2} µs per update"));
        return bytes == 0 ? 0 : 1;
    }

    private static (long Bytes, TimeSpan Elapsed) Pass(EngineDriver driver, Quillon.Lockstep.Sessions.SessionBase session, GameContext context, EntityUpdater updater, int updates)
    {
        long bytes = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < updates; i++)
        {
            driver.StepFrame();
            session.RunTicks(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            updater.UpdateViews(context.PredictedFrame);
            updater.Tick();
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (bytes, clock.Elapsed);
    }
}
