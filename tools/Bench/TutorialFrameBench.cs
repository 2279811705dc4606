using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Platform;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Tools.Bench;

/// <summary>
/// A headless engine frame of the soccer tutorial match with the coach on (its overlay, thumbs, arrows and the
/// checks it makes every fixed step), set against the same frame of a soccer practice match, the plain match frame
/// with the HUD and the controls: simulation ticks, views, routines, layouts and the widgets' draw list. The
/// tutorial's frame should stay within the practice frame's time; the coach's own share is measured by hiding it.
/// </summary>
public static class TutorialFrameBench
{
    public const string Name = "tutorial-frame";

    public static int Run(int frames = 1500)
    {
        // A first round compiles what the frames run, so the order of the three does not weigh on them.
        _ = Measure(tutorial: false, hideCoach: false, frames / 5);
        _ = Measure(tutorial: true, hideCoach: false, frames / 5);
        var (practice, practiceBytes) = Measure(tutorial: false, hideCoach: false, frames);
        var (coached, coachedBytes) = Measure(tutorial: true, hideCoach: false, frames);
        var (uncoached, _) = Measure(tutorial: true, hideCoach: true, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: soccer practice {practice:F1} µs ({practiceBytes:F0} bytes) per frame; tutorial with the coach {coached:F1} µs ({coachedBytes:F0} bytes), the coach's share {coached - uncoached:F1} µs; target: the tutorial within the practice frame"));
        return coached <= practice ? 0 : 1;
    }

    private static (double Microseconds, double Bytes) Measure(bool tutorial, bool hideCoach, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillon-bench-" + Guid.NewGuid().ToString("N"));
        var driver = new EngineDriver();
        try
        {
            using var platform = PlatformServices.InstallForTests(driver.Engine, folder, arguments: [LoadApp.EditionArgument, "soccer"]);
            using var game = GameStartup.Install(driver.Engine);
            driver.Engine.Audio = new Quillon.Engine.Core.NullAudioBackend();
            driver.Engine.SetService(new Quillon.Engine.Randomness.EngineRandom(4));
            _ = tutorial
                ? new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, 1, true, false)
                : new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, LoadApp.TOTAL_PLAYERS_DEFAULT, false, true);
            driver.LoadScene(Zozaz.Game.SceneName);
            // Measured from the coach's first step on (the practice from the same point of its match).
            if (tutorial) driver.StepUntil(() => driver.Engine.FindObjectOfType<Tutorial>() is { lessonStarted: true }, 60 * 40);
            else driver.StepSeconds(18);

            if (hideCoach) driver.Engine.FindObjectOfType<Tutorial>()!.SceneObject.SetActive(false);
            var drawList = new List<DrawItem>();
            var clock = new Stopwatch();
            long bytes = 0;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                driver.StepFrame();
                driver.Engine.Widgets.CollectDrawList(drawList);
                clock.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                drawList.Clear();
            }

            driver.Engine.Quit();
            return (clock.Elapsed.TotalMilliseconds * 1000 / frames, (double)bytes / frames);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
