using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Input;
using Quillon.Engine.Platform;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Tools.Bench;

/// <summary>
/// The local input of a basketball practice in play, read as the session's poll reads it, while a scripted hand
/// holds the movement keys, runs the shooting bar with the special key and presses space. Reports the bytes a poll
/// allocates (target: none) and, apart, those of the polls that send a command (a skip of the goal replay: the
/// command itself and nothing else), and the time per poll.
/// </summary>
public static class InputPollBench
{
    public const string Name = "input-poll";

    private static object? _kept;

    private static readonly Key[] Hand = [Key.W, Key.D, Key.E, Key.Space, Key.S, Key.A];

    public static int Run(int polls = 6000)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quillon-bench-" + Guid.NewGuid().ToString("N"));
        var driver = new EngineDriver();
        using var platform = PlatformServices.InstallForTests(driver.Engine, folder);
        using var game = GameStartup.Install(driver.Engine);
        driver.Engine.Audio = new Quillon.Engine.Core.NullAudioBackend();
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOnly, 4, false, true);
        driver.LoadScene(Zozaz.Game.SceneName);
        var match = driver.Engine.FindObjectOfType<Zozaz.Game>()!;
        var context = match.Context!;
        driver.StepUntil(() => context.PredictedFrame.TryGetSingleton(out GameplayFields g) && g.State == EGameplayState.Game, 5000);
        var input = match.Input!;

        // The first pass meets every state of the controls once; the second is the steady state the target is about.
        Pass(driver, input, context, polls, sendEvery: 0);
        var (bytes, elapsed) = Pass(driver, input, context, polls, sendEvery: 0);
        var (sendingBytes, _) = Pass(driver, input, context, polls / 10, sendEvery: 1);
        long commandBytes = CommandBytes();

        driver.Engine.Quit();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        double perSending = (double)sendingBytes / (polls / 10);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name} basketball practice: {(double)bytes / polls:F2} bytes allocated per poll (target 0), {perSending:F1} bytes per poll sending a replay skip (the command is {commandBytes}), {elapsed.TotalMilliseconds * 1000 / polls:F2} µs per poll"));
        return bytes == 0 && perSending <= commandBytes ? 0 : 1;
    }

    private static (long Bytes, TimeSpan Elapsed) Pass(EngineDriver driver, GameInput input, GameContext context, int polls, int sendEvery)
    {
        long bytes = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < polls; i++)
        {
            // The hand: a key goes down or up every few frames, so sticks, the bar and the action control all move.
            if (i % 7 == 0)
            {
                var key = Hand[i / 7 % Hand.Length];
                if ((i / 7 / Hand.Length) % 2 == 0) driver.HoldKey(key);
                else driver.ReleaseKey(key);
            }

            driver.StepFrame();
            if (sendEvery > 0 && i % sendEvery == 0) input.SkipReplay = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            _ = input.GetInput(context);
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (bytes, clock.Elapsed);
    }

    private static long CommandBytes()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Kept where the optimiser sees it leave, so the command is made on the heap as the poll makes it.
        _kept = new Quillon.Simulation.Match.Commands.SkipReplayCommand();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
