using System.Diagnostics;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Platform;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Tools.Bench;

/// <summary>
/// The menus headless, as the desktop program installs the game: (1) one engine frame of the home screen with its
/// draw list collected and every shown label laid out, as the drawing layer does; (2) the load work of a new
/// player's road from the program's start to the menus (transit, start-up, terms accepted, a name chosen, the menus
/// built), timed over the frames that do the work: the frames that only wait out the transit's fixed pauses are
/// counted apart. Targets: a home frame under 1 ms, the road's work under 300 ms.
/// </summary>
public static class MenusBench
{
    public const string Name = "menus";

    public static int Run(int frames = 2000, int roads = 5)
    {
        double frame = HomeFrame(frames);
        var roadTimes = new List<(double Work, int WorkFrames, double Idle, int IdleFrames)>();
        for (int i = 0; i < roads; i++)
        {
            roadTimes.Add(Road());
        }

        var best = roadTimes.MinBy(r => r.Work);
        var median = roadTimes.OrderBy(r => r.Work).ElementAt(roads / 2);
        Console.WriteLine($"road to the menus: work best {best.Work:F1} ms, median {median.Work:F1} ms over {best.WorkFrames} frames (target < 300 ms); " +
            $"the fixed pauses' {best.IdleFrames} idle frames took {best.Idle:F1} ms");
        return frame < 1.0 && median.Work < 300 ? 0 : 1;
    }

    private static double HomeFrame(int frames)
    {
        using var run = new Install();
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 12;
        SceneLoader.FirstScene = false;
        run.Engine.Scenes.LoadScene(MainUiManager.SceneName);
        var drawList = new List<DrawItem>();

        void Frame()
        {
            run.Frame();
            run.Engine.Widgets.CollectDrawList(drawList);
            foreach (var item in drawList)
            {
                if (item.Graphic is Label label && WidgetSystem.IsShown(item))
                {
                    label.Layout();
                }
            }
        }

        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        var samples = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        double bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / frames;

        Array.Sort(samples);
        double mean = samples.Average();
        Console.WriteLine($"home screen frame: {drawList.Count(WidgetSystem.IsShown)} graphics shown, {frames} frames");
        Console.WriteLine($"  mean {mean:F4} ms, median {samples[frames / 2]:F4} ms, p99 {samples[(int)(frames * 0.99)]:F4} ms (target < 1 ms), {bytesPerFrame:F1} bytes allocated per frame");
        return mean;
    }

    private static (double Work, int WorkFrames, double Idle, int IdleFrames) Road()
    {
        using var run = new Install();
        var engine = run.Engine;
        double work = 0, idle = 0;
        int workFrames = 0, idleFrames = 0;

        // A frame that changes scene, builds one, or answers the player does the road's work; the rest wait.
        void Step(bool working)
        {
            int loads = engine.Scenes.LoadCount;
            long start = Stopwatch.GetTimestamp();
            run.Frame();
            double spent = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (working || loads != engine.Scenes.LoadCount)
            {
                work += spent;
                workFrames++;
            }
            else
            {
                idle += spent;
                idleFrames++;
            }
        }

        void StepUntil(Func<bool> done)
        {
            for (int i = 0; i < 1000 && !done(); i++)
            {
                Step(false);
            }
        }

        engine.Scenes.LoadScene(GameStartup.StartScene);
        Step(true);
        StepUntil(() => engine.Scenes.ActiveSceneName == LoadApp.SceneName);
        Step(true);
        long accept = Stopwatch.GetTimestamp();
        engine.FindObjectOfType<LoadApp>()!.AcceptTosAndPpOnClick();
        work += Stopwatch.GetElapsedTime(accept).TotalMilliseconds;
        StepUntil(() => engine.Scenes.ActiveSceneName == SetUsernameScreen.SceneName);
        Step(true);
        long name = Stopwatch.GetTimestamp();
        var editor = engine.FindObjectOfType<EditUsername>()!;
        editor.inputField!.Text = "Quinn";
        editor.FinishedEditing();
        work += Stopwatch.GetElapsedTime(name).TotalMilliseconds;
        StepUntil(() => engine.Scenes.ActiveSceneName == MainUiManager.SceneName);
        Step(true);
        Step(true);
        return (work, workFrames, idle, idleFrames);
    }

    /// <summary>The game installed on a fresh data folder of its own, on a manual clock, as the desktop program installs it.</summary>
    internal sealed class Install : IDisposable
    {
        private readonly ManualClock _clock = new();
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-bench-" + Guid.NewGuid().ToString("N"));
        private readonly PlatformServices _platform;
        private readonly IDisposable _services;

        public Install()
        {
            Engine = new GameEngine(_clock);
            Engine.SetScreenSize(1280, 720);
            _platform = PlatformServices.InstallForTests(Engine, _folder);
            _platform.Device.MemoryMegabytes = 4096;
            PlayerJSON.ResetForNewRun();
            PlayerSettingsJSON.ResetForNewRun();
            MainUiManager.ResetForNewRun();
            Darevev.Services.ResetForNewRun();
            Quillon.Game.App.Audio.Sounds.ResetForNewRun();
            _services = GameStartup.Install(Engine);
        }

        public GameEngine Engine { get; }

        public void Frame()
        {
            _clock.Advance(1.0 / Math.Max(1, Engine.Time.TargetFrameRate));
            Engine.RunFrame();
        }

        /// <summary>The menus of the soccer edition on a player who has played a little, run until their start settled.</summary>
        public PlayerJSON OpenSoccerMenus(Action<PlayerJSON>? seed = null)
        {
            GameEdition.Soccer.Install(Engine);
            var player = PlayerJSON.Instance;
            player.username = "Quinn Hoops";
            player.completedTutorial = true;
            player.acceptedTosAndPp = true;
            player.totalWins = 12;
            seed?.Invoke(player);
            SceneLoader.FirstScene = false;
            Engine.Scenes.LoadScene(MainUiManager.SceneName);
            for (int i = 0; i < 120; i++)
            {
                Frame();
            }

            return player;
        }

        public void Dispose()
        {
            Engine.Quit();
            _services.Dispose();
            _platform.Dispose();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
