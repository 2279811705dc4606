namespace Quillon.Tools.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "widget-frame") return WidgetFrameBench.Run();
        if (args.Length > 0 && args[0] == "frame") return FrameBenchmarks.Run();
        if (args.Length > 0 && args[0] == "upload-throttle") return UploadThrottleBench.Run();
        if (args.Length > 0 && args[0] == "app-records")
        {
            BenchmarkDotNet.Running.BenchmarkRunner.Run<AppRecordsBenchmarks>(args: args[1..]);
            return 0;
        }

        return 0;
    }
}
