using System.Diagnostics;

namespace Quillon.Tools.Bench;

/// <summary>Timing for the plain harnesses: a warm-up, then the best of five timed batches.</summary>
public static class HarnessTiming
{
    public static void Report(string name, double microseconds) => Console.WriteLine($"{name}: {microseconds:F3} µs");

    /// <summary>Microseconds per call of <paramref name="action"/>.</summary>
    public static double Time(int iterations, Action action)
    {
        for (var i = 0; i < iterations / 10; i++) action();
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < iterations; i++) action();
            sw.Stop();
            var us = sw.Elapsed.TotalMilliseconds * 1000.0 / iterations;
            if (us < best) best = us;
        }

        return best;
    }
}
