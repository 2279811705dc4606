using System.Diagnostics;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Platform;
using Quillon.Game.App.Startup;
using Raylib_cs;

namespace Quillon.Desktop;

/// <summary>
/// Runs the engine loop: in a window at the target frame rate, or headless with the same loop and
/// no drawing. Losing focus pauses the game; closing the window quits it, and both flush storage.
/// </summary>
public sealed class DesktopRunner
{
    /// <summary>Frames left out of the frame-rate figure: the first ones load fonts and build the scene.</summary>
    public const int WarmUpFrames = 30;

    private readonly LaunchOptions _options;

    public DesktopRunner(LaunchOptions options)
    {
        _options = options;
    }

    public int Run()
    {
        var engine = new GameEngine(new RealClock());
        engine.Log.AddSink(new ConsoleLogSink());
        using var services = PlatformServices.InstallDesktop(engine, _options);
        using var game = GameStartup.Install(engine);
        RegisterScenes(engine);
        var start = _options.Scene ?? DefaultScene(engine);
        if (!engine.Scenes.IsRegistered(start))
        {
            Console.Error.WriteLine($"Quillon: no scene named \"{start}\"; known: {string.Join(", ", engine.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal))}");
            return Program.ExitBadArguments;
        }

        if (!string.IsNullOrEmpty(_options.Link))
        {
            services.LaunchLink.Deliver(_options.Link);
        }

        engine.Scenes.LoadScene(start);
        return _options.Headless ? RunHeadless(engine) : RunWindow(engine);
    }

    /// <summary>The program's own scenes, beside the game's: the drawing fixture, its benchmark and the interface kit, opened with "--scene".</summary>
    public static void RegisterScenes(GameEngine engine)
    {
        FixtureScene.Register(engine);
        FixtureBenchScene.Register(engine);
        KitGalleryScene.Register(engine);
    }

    private static string DefaultScene(GameEngine engine) =>
        engine.Scenes.IsRegistered(GameStartup.StartScene) ? GameStartup.StartScene : FixtureScene.Name;

    private int RunHeadless(GameEngine engine)
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        var frames = 0;
        var pace = Stopwatch.StartNew();
        while (!engine.QuitRequested && !stop.IsCancellationRequested && (_options.FramesToRun is not { } limit || frames < limit))
        {
            engine.RunFrame();
            frames++;
            var target = engine.Time.TargetFrameRate;
            var wait = target <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(frames / (double)target) - pace.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        engine.Quit();
        Console.WriteLine($"Quillon: ran {frames} frames headless, scene \"{engine.Scenes.ActiveSceneName}\"");
        return Program.ExitOk;
    }

    private int RunWindow(GameEngine engine)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, "Quillon");
        // Escape is the game's back key, so it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var audio = RaylibAudioBackend.TryOpen();
        if (audio is null)
        {
            engine.Log.Warning("DesktopRunner: no audio device is ready; sound is off for this run");
        }
        else
        {
            engine.Audio = audio;
        }

        var renderer = new RaylibRenderer(DrawingFont.Load());
        engine.Log.Info("DesktopRunner: text font " + renderer.Font.Source);
        engine.Widgets.FontMetrics = new RaylibFontMetrics(renderer.Font);
        engine.Renderer = renderer;
        var input = new RaylibInput();
        var targetFrameRate = -1;
        var pacer = new FramePacer();
        // The pacer keeps the frame rate: raylib's own wait does not make up for a late frame.
        Raylib.SetTargetFPS(0);
        var focused = true;
        var frames = 0;
        var limit = _options.FramesToRun;
        var clock = Stopwatch.StartNew();
        var measuredFrom = TimeSpan.Zero;
        try
        {
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested && (limit is not { } count || frames < count))
            {
                if (engine.Time.TargetFrameRate != targetFrameRate)
                {
                    targetFrameRate = engine.Time.TargetFrameRate;
                    pacer.Restart();
                }

                engine.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    engine.NotifyPause(!focused);
                }

                input.Poll(engine.Input, engine.ScreenHeight);
                if (_options.ScreenshotPath is not null && limit is { } last && frames == last - 1)
                {
                    renderer.RequestScreenshot(_options.ScreenshotPath);
                }

                engine.RunFrame();
                pacer.WaitForNextFrame(targetFrameRate);
                frames++;
                if (frames == WarmUpFrames)
                {
                    measuredFrom = clock.Elapsed;
                }
            }

            engine.Quit();
            if (frames > WarmUpFrames)
            {
                var seconds = (clock.Elapsed - measuredFrom).TotalSeconds;
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Quillon: {frames - WarmUpFrames} frames after warm-up in {seconds:F2} s, {(frames - WarmUpFrames) / seconds:F1} frames per second at {engine.ScreenWidth}x{engine.ScreenHeight}, target {engine.Time.TargetFrameRate}"));
            }
        }
        finally
        {
            engine.Renderer = null;
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }

        if (_options.ScreenshotPath is not null && renderer.LastScreenshot is null)
        {
            Console.Error.WriteLine("Quillon: the screenshot " + _options.ScreenshotPath + " was not written");
            return Program.ExitFailed;
        }

        return Program.ExitOk;
    }
}
