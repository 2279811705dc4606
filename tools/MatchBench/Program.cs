/*
 * Plays a batch of matches on several workers and reports them in seed order. Main loads the
 * assets once, lets the workers draw match indexes from a shared counter and prints only after all
 * have ended, so output lines do not mix. Play runs one match from start to end and records a
 * failure in its MatchResult instead of letting it stop the batch. PrintSummary then aggregates
 * the results, and Main derives the exit code from them.
 */
using System.Diagnostics;
using System.Globalization;
using Quillon.Lockstep.Assets;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match.Data;

namespace Quillon.Tools.MatchBench;

/// <summary>
/// Plays whole bot matches headless and prints, per match, the seed, the final score, the ticks, the final
/// checksum, ticks per second and bytes allocated per tick after warm-up; then a summary line.
/// </summary>
public static class Program
{
    /// <summary>
    /// Ends a match that does not finish by itself; it is then reported as unfinished and makes the
    /// exit code 1.
    /// </summary>
    private const int TickLimit = 200_000;
    /// <summary>
    /// Allocations up to and including this tick are left out of the per-tick figures.
    /// </summary>
    private const int WarmupTicks = 600;

    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        var results = new MatchResult[options.Matches];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Threads };
        var wall = Stopwatch.StartNew();
        int next = 0;
        // Starts one drawing loop per requested thread. Increment returns the raised value, so
        // subtracting 1 makes the first index 0, and no two workers get the same one. That is why
        // the array slots can be written without a lock, and a worker with short matches simply
        // plays more of them.
        Parallel.For(0, options.Threads, parallel, _ =>
        {
            for (int i = Interlocked.Increment(ref next) - 1; i < options.Matches; i = Interlocked.Increment(ref next) - 1)
            {
                results[i] = Play(assets, options, options.Seed + i);
            }
        });
        wall.Stop();

        foreach (MatchResult r in results)
        {
            Console.WriteLine(r.ToString());
        }

        PrintSummary(options, results, wall.Elapsed.TotalSeconds);
        return results.All(r => r.Error == null && r.Finished && r.StuckFigures == 0) ? 0 : 1;
    }

    /// <summary>
    /// The allocation counter belongs to the current thread, so what other workers allocate
    /// meanwhile does not show here. The method must stay on one thread for its differences to mean
    /// anything.
    /// </summary>
    private static MatchResult Play(AssetDatabase assets, Options options, int seed)
    {
        var result = new MatchResult { Seed = seed };
        try
        {
            BotMatch match = BotMatch.Start(assets, options.Basketball, seed, options.Humans);
            var walls = new WallCheck();
            long ticking = 0;
            long allocatedAtWarmup = 0;
            long ticksAtWarmup = 0;
            while (!match.IsFinished && match.Ticks < TickLimit)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long started = Stopwatch.GetTimestamp();
                match.Tick();
                // Only the time inside Tick is added up, so wall sampling does not lower the ticks
                // per second.
                ticking += Stopwatch.GetTimestamp() - started;
                if (match.Ticks > WarmupTicks && GC.GetAllocatedBytesForCurrentThread() != before)
                {
                    result.AllocatingTicks++;
                }

                // The baseline is read after tick 600, so the byte count starts with tick 601, the
                // first that can also count as allocating.
                if (match.Ticks == WarmupTicks)
                {
                    allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                    ticksAtWarmup = match.Ticks;
                }

                if (match.Ticks % WallCheck.SampleEvery == 0)
                {
                    walls.Sample(match.Frame);
                }
            }

            result.StuckFigures = walls.Stuck;
            result.LongestWallOverlapTicks = walls.LongestOverlapTicks;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup;
            result.Finished = match.IsFinished;
            result.Ticks = match.Ticks;
            (result.Team0, result.Team1) = match.Score;
            result.Checksum = match.Frame.CalculateChecksum();
            // The floor of one nanosecond avoids a division by zero when no tick was timed.
            result.TicksPerSecond = match.Ticks / Math.Max((double)ticking / Stopwatch.Frequency, 1e-9);
            // A match that ends at tick 3000 divides by 2400; one that ends within the warm-up
            // reports 0. The bytes cover the whole loop, including what wall sampling allocates,
            // while AllocatingTicks looks only around Tick.
            result.BytesPerTick = match.Ticks > ticksAtWarmup && ticksAtWarmup > 0 ? (double)allocated / (match.Ticks - ticksAtWarmup) : 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result.Error = e.GetType().Name + ": " + e.Message;
        }

        return result;
    }

    private static void PrintSummary(Options options, MatchResult[] results, double wallSeconds)
    {
        // Failed matches would pull the averages down with their default zeros, so they are only
        // counted as errors and listed below the summary.
        MatchResult[] played = results.Where(r => r.Error == null).ToArray();
        // Summed as long, because 10,738 matches at the tick limit already exceed an int.
        long ticks = played.Sum(r => (long)r.Ticks);
        double meanTps = played.Length == 0 ? 0 : played.Average(r => r.TicksPerSecond);
        double maxBytes = played.Length == 0 ? 0 : played.Max(r => r.BytesPerTick);
        // With an even count this is the upper of the two middle values: of 4 matches, the third
        // smallest.
        double medianBytes = played.Length == 0 ? 0 : played.Select(r => r.BytesPerTick).Order().ElementAt(played.Length / 2);
        double meanAllocatingTicks = played.Length == 0 ? 0 : played.Average(r => r.AllocatingTicks);
        int bothScored = played.Count(r => r.Team0 > 0 && r.Team1 > 0);
        // Total goals against number of matches, lowest total first: scores of 2-1, 0-3 and 1-1
        // give "2:1 3:2".
        string goals = string.Join(' ', played
            .GroupBy(r => r.Team0 + r.Team1)
            .OrderBy(g => g.Key)
            .Select(g => g.Key.ToString(CultureInfo.InvariantCulture) + ":" + g.Count().ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary edition={(options.Basketball ? "basketball" : "soccer")} matches={results.Length} finished={played.Count(r => r.Finished)} errors={results.Length - played.Length} " +
            $"stuck={played.Count(r => r.StuckFigures > 0)} longest-wall-overlap={(played.Length == 0 ? 0 : played.Max(r => r.LongestWallOverlapTicks))}ticks ticks={ticks} mean-ticks/s={meanTps:F0} max-bytes/tick={maxBytes:F2} median-bytes/tick={medianBytes:F2} mean-allocating-ticks={meanAllocatingTicks:F1} " +
            $"both-scored={bothScored} goals-team0={played.Sum(r => r.Team0)} goals-team1={played.Sum(r => r.Team1)} total-goals-histogram=[{goals}] wall={wallSeconds:F1}s threads={options.Threads}"));
        foreach (MatchResult r in results.Where(r => r.Error != null))
        {
            Console.WriteLine($"error seed={r.Seed}: {r.Error}");
        }
    }
}
