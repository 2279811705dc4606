using System.Diagnostics;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Platform;
using Quillon.Game.App.Scripts;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Online;
using Quillon.Services.AppPlatform;
using Raylib_cs;

namespace Quillon.Desktop;

/// <summary>
/// Runs the engine loop: in a window at the target frame rate, or headless with the same loop and
/// no drawing. Losing focus pauses the game. Closing the window quits the way the menus' quit does (the
/// transit scene saves the record with an immediate upload and ends the run a moment later); that, the game's
/// own quit and a quit signal all end the same way: the engine quits (the record is saved, storage flushed),
/// then the services close and the data folder is let go.
/// </summary>
public sealed class DesktopRunner
{
    /// <summary>Frames left out of the frame-rate figure: the first ones load fonts and build the scene.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>
    /// A screenshot run draws only the frames just before each picture: the game steps the same either way, and the
    /// few drawn ones let the drawing's own caches (a still shadow kept as a texture) settle as in a played run.
    /// </summary>
    public const int DrawnBeforeShot = 8;

    private readonly LaunchOptions _options;
    private readonly QuitSignals? _signals;
    private readonly GameScript? _script;
    private ICrashReporter? _crashReporter;
    private string? _crashFolder;

    public DesktopRunner(LaunchOptions options, QuitSignals? signals = null, GameScript? script = null)
    {
        _options = options;
        _signals = signals;
        _script = script;
    }

    private bool QuitSignalled => _signals?.QuitRequested == true;

    public int Run()
    {
        // A run that saves pictures steps its own clock, a fixed frame time a frame, and draws as fast as it can.
        var steps = _options.TakesScreenshots ? new ManualClock() : null;
        var engine = new GameEngine(steps ?? (IClock)new RealClock());
        LoadApp.ChooseEdition(_options.GameArguments);
        engine.Log.AddSink(new ConsoleLogSink());
        if (AuthoredData.EnvironmentProblem() is { } dataProblem)
        {
            engine.Log.Warning(dataProblem);
        }

        var options = _options.Link is { } link && !ProcessDeepLinkMngr.TakeOrRefuse(link) ? _options.WithoutLink() : _options;
        using var services = PlatformServices.InstallDesktop(engine, options);
        engine.Log.Info($"Quillon {LoadApp.VERSION_NAME}: the {(LoadApp.IS_BBALL ? "basketball" : "soccer")} edition, data folder {services.DataFolder.Root}");
        using var game = GameStartup.Install(engine);
        StartCrashReports(game, services.DataFolder);
        try
        {
            RegisterScenes(engine);
            var start = FindScene(engine, options.Scene ?? (GameStartup.WantsPractice(options.GameArguments) ? GameStartup.OpenPracticeMatch(engine) : DefaultScene(engine)));
            if (start is null)
            {
                var known = string.Join(", ", engine.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal));
                Console.Error.WriteLine($"Quillon: --scene: \"{options.Scene}\" is not a scene; choose one of {known}");
                return Program.ExitBadArguments;
            }

            if (!string.IsNullOrEmpty(options.Link))
            {
                services.LaunchLink.Deliver(options.Link);
            }

            engine.Scenes.LoadScene(start);
            var script = _script is null ? null : ScriptRunner.Start(engine, _script, Console.Out, Console.Error);
            var exit = options.Headless ? RunHeadless(engine) : RunWindow(engine, steps);
            return script?.ExitCode ?? exit;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        }
    }

    /// <summary>Writes the crash report of an error that ends the run; answers where it went, or none when no reporter was up yet.</summary>
    public string? ReportCrash(Exception error) => _crashReporter?.Report(error, fatal: true);

    /// <summary>The program's own scenes, beside the game's: the drawing fixture, its benchmark, the interface kit and the account screens' states, opened with "--scene".</summary>
    public static void RegisterScenes(GameEngine engine)
    {
        FixtureScene.Register(engine);
        FixtureBenchScene.Register(engine);
        KitGalleryScene.Register(engine);
        AccountGalleryScene.Register(engine);
        ProgressionRoadGalleryScene.Register(engine);
        TournamentsGalleryScene.Register(engine);
        TournamentBracketGalleryScene.Register(engine);
        ProgressionChampionsGallery.Register(engine);
        ShopGalleryScene.Register(engine);
        BagGalleryScene.Register(engine);
    }

    private static string DefaultScene(GameEngine engine) =>
        engine.Scenes.IsRegistered(GameStartup.StartScene) ? GameStartup.StartScene : FixtureScene.Name;

    // A scene is named as registered, or in any case when that is the only way to read it.
    private static string? FindScene(GameEngine engine, string name) =>
        engine.Scenes.IsRegistered(name) ? name
            : engine.Scenes.RegisteredNames.FirstOrDefault(known => string.Equals(known, name, StringComparison.OrdinalIgnoreCase));

    // The game's reporter writes the report of an exception on any thread; one on a worker thread then ends the
    // program with a line saying where the report is, instead of a stack trace on the console.
    private void StartCrashReports(BackendServices game, DataFolder folder)
    {
        _crashReporter = game.CrashReporter;
        if (_crashReporter is null)
        {
            return;
        }

        _crashFolder = folder.Combine(BackendServices.CrashFolderName);
        _crashReporter.Start();
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        var what = args.ExceptionObject is Exception error ? $"{error.GetType().Name}: {error.Message}" : "an unknown error";
        Console.Error.WriteLine($"Quillon: stopped by an unexpected error on a worker thread ({what}); the crash report is in {_crashFolder}");
        Environment.Exit(Program.ExitFailed);
    }

    private void QuitInOrder(GameEngine engine)
    {
        if (_signals?.Received is { } signal)
        {
            engine.Log.Info($"Quillon: {signal} came; quitting in order");
        }

        engine.Quit();
    }

    private int RunHeadless(GameEngine engine)
    {
        var frames = 0;
        var pace = Stopwatch.StartNew();
        while (!engine.QuitRequested && !QuitSignalled && (_options.Frames is not { } limit || frames < limit))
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

        QuitInOrder(engine);
        Console.WriteLine($"Quillon: ran {frames} frames headless, scene \"{engine.Scenes.ActiveSceneName}\"");
        return NetCheck.ExitCode ?? Program.ExitOk;
    }

    private int RunWindow(GameEngine engine, ManualClock? steps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Each edition is its own game to the player: the window says which.
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Quillon.Game.App.Records.GameEdition.Of(engine).TitleName);
        // Escape is the game's back key, so it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var audio = OpenAudio();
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
        engine.Clipboard = new RaylibClipboard();
        var input = new RaylibInput();
        var targetFrameRate = -1;
        var pacer = new FramePacer();
        // The pacer keeps the frame rate: raylib's own wait does not make up for a late frame.
        Raylib.SetTargetFPS(0);
        var focused = true;
        var frames = 0;
        var limit = _options.Frames;
        // --screenshot with --frames is the last frame's picture, like one asked for with --screenshot-at; without
        // --frames it is the first frame after one that drew something (the start-up's first screen).
        var shot = _options.ScreenshotPath;
        var shotsAt = new Queue<(int Frame, string Path)>(_options.ScreenshotsAt
            .Concat(shot is not null && limit is { } lastFrame ? [(lastFrame, shot)] : [])
            .OrderBy(at => at.Frame));
        var firstDrawnShot = limit is null ? shot : null;
        var wroteShot = false;
        var missedShots = new List<string>();
        var drewSomething = false;
        var drawnFrames = 0;
        var clock = Stopwatch.StartNew();
        var measuredFrom = TimeSpan.Zero;
        var allocatedBefore = 0L;
        var allocatedDrawingBefore = 0L;
        var closing = false;
        try
        {
            while (!engine.QuitRequested && !QuitSignalled && (limit is not { } count || frames < count))
            {
                if (!closing && Raylib.WindowShouldClose())
                {
                    closing = true;
                    SceneLoader.QuitApp();
                }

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
                var due = shotsAt.TryPeek(out var next) && next.Frame == frames + 1 ? next.Path
                    : firstDrawnShot is not null && !wroteShot && drewSomething ? firstDrawnShot : null;
                if (due is not null)
                {
                    renderer.RequestScreenshot(due);
                }

                // The first frame of a played run comes after the load and takes the longest step the loop allows;
                // a stepped run's first frame does the same, so that frame N shows what it shows in a played run.
                steps?.Advance(frames == 0 ? engine.Time.MaximumDeltaTime : FrameSeconds(targetFrameRate));
                var drawn = steps is null || firstDrawnShot is not null && !wroteShot
                    || shotsAt.TryPeek(out var coming) && coming.Frame - (frames + 1) < DrawnBeforeShot;
                engine.Renderer = drawn ? renderer : null;
                drawnFrames += drawn ? 1 : 0;
                if (!drawn)
                {
                    // Drawing is what hands the window its events; a frame left undrawn still takes them.
                    Raylib.PollInputEvents();
                }

                engine.RunFrame();
                if (steps is null)
                {
                    pacer.WaitForNextFrame(targetFrameRate);
                }

                frames++;
                drewSomething |= renderer.DrawnWidgets + renderer.DrawnPrimitives > 0;
                if (due is not null)
                {
                    var written = renderer.LastScreenshot == Path.GetFullPath(due);
                    if (due == shot)
                    {
                        wroteShot = written;
                    }
                    else if (!written)
                    {
                        missedShots.Add(due);
                    }

                    if (shotsAt.TryPeek(out var asked) && asked.Path == due)
                    {
                        shotsAt.Dequeue();
                    }
                }

                if (frames == WarmUpFrames)
                {
                    measuredFrom = clock.Elapsed;
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    allocatedDrawingBefore = renderer.BytesAllocatedDrawing;
                }

                if (limit is null && shotsAt.Count == 0 && (firstDrawnShot is null || wroteShot))
                {
                    break;
                }
            }

            QuitInOrder(engine);
            // A run that ended before its picture was due shows its last frame in it.
            if (shot is not null && !wroteShot && drewSomething)
            {
                renderer.RequestScreenshot(shot);
                renderer.Render(engine);
                wroteShot = renderer.LastScreenshot == Path.GetFullPath(shot);
            }

            missedShots.AddRange(shotsAt.Where(missed => missed.Path != shot).Select(missed => missed.Path));
            if (frames > WarmUpFrames)
            {
                var seconds = (clock.Elapsed - measuredFrom).TotalSeconds;
                var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)(frames - WarmUpFrames);
                var allocatedDrawing = (renderer.BytesAllocatedDrawing - allocatedDrawingBefore) / (double)(frames - WarmUpFrames);
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Quillon: {frames - WarmUpFrames} frames after warm-up in {seconds:F2} s, {(frames - WarmUpFrames) / seconds:F1} frames per second at {engine.ScreenWidth}x{engine.ScreenHeight}, {(steps is null ? "target " + engine.Time.TargetFrameRate : $"unpaced (a screenshot run, {drawnFrames} of {frames} frames drawn)")}, {allocated:F0} bytes allocated per frame ({allocatedDrawing:F0} drawing), {(renderer.DrawnLit ? "lit" : "unlit")}"));
            }
        }
        finally
        {
            engine.Renderer = null;
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }

        if (shot is not null && !wroteShot)
        {
            Console.Error.WriteLine("Quillon: the screenshot " + shot + " was not written: " + (drewSomething ? "saving it failed" : "the window had drawn nothing yet"));
            return Program.ExitFailed;
        }

        if (missedShots.Count > 0)
        {
            Console.Error.WriteLine($"Quillon: the screenshots {string.Join(", ", missedShots)} were not written: the run ended after {frames} frames, or saving failed");
            return Program.ExitFailed;
        }

        return NetCheck.ExitCode ?? Program.ExitOk;
    }

    // A frame of the stepped clock is one of the target rate, or of 60 per second when the scene asks for as fast as possible.
    private static double FrameSeconds(int targetFrameRate) => 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);

    // The audio system's own lines about a missing device are left out; the caller says it in one line.
    private static RaylibAudioBackend? OpenAudio()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return NativeErrorOutput.Silenced(RaylibAudioBackend.TryOpen);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
