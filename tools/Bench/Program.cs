using BenchmarkDotNet.Running;

namespace Quillon.Tools.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame") return FrameBenchmarks.Run();
        if (args.Length > 0 && args[0] == "physics")
        {
            BenchmarkRunner.Run<PhysicsBenchmarks>(args: args[1..]);
            return 0;
        }

        return 0;
    }
}
