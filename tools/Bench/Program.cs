using BenchmarkDotNet.Running;

namespace Quillon.Tools.Bench;

/// <summary>
/// Runs the benchmarks of this assembly through BenchmarkDotNet's switcher, so
/// <c>--filter *Number*</c> (or any other switcher option) picks among them; with no arguments all run.
/// <c>frame</c> runs the plain frame harness instead.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame") return FrameBenchmarks.Run();
        if (args.Length == 0)
        {
            args = ["--filter", "*"];
        }
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }
}
