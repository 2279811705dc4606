namespace Quillon.Tools.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "widget-frame") return WidgetFrameBench.Run();
        return 0;
    }
}
