using Quillon.Game.App.Logging;
using Quillon.Lockstep.Assets;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match.Data;

namespace Zozaz;

/// <summary>
/// Plays a short bot match of each edition on a worker thread, once per process, while the start-up and the menus go
/// on. With tiered compilation the first ticks of a match run unoptimised code until the runtime has seen them
/// often enough; without this the first match of a run paid for that, many times the cost of a tick, just when an
/// online match can least afford a slow rollback. The worker has its own copy of the match data, so it shares
/// nothing with the game but the compiled code.
/// </summary>
public static class MatchWarmUp
{
    /// <summary>Ticks played per edition: long enough to pass a kick-off, play and a goal.</summary>
    public const int TicksPerEdition = 2400;

    // Process-wide: the compiled code it warms is the process's, whichever client asked first.
    private static readonly object Gate = new();
    private static Task? _running;

    /// <summary>The warm-up of this process, started on first call; it never fails the game (a failure is logged).</summary>
    public static Task Start(string dataRoot)
    {
        lock (Gate)
        {
            return _running ??= Task.Run(() => Play(dataRoot));
        }
    }

    private static void Play(string dataRoot)
    {
        try
        {
            var assets = new AssetDatabase();
            MatchData.LoadAll(dataRoot, assets);
            foreach (bool basketball in new[] { true, false })
            {
                var match = BotMatch.Start(assets, basketball, seed: 20240506);
                for (int i = 0; i < TicksPerEdition && !match.IsFinished; i++) match.Tick();
            }
        }
        catch (Exception error)
        {
            GameLog.Warning("MatchWarmUp: the warm-up match stopped early (" + error.GetType().Name + ": " + error.Message + "); the first match may run slower");
        }
    }
}
