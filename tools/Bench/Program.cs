namespace Quillon.Tools.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame") return FrameBenchmarks.Run();
        return 0;
    }
}
