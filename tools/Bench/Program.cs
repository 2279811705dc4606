using System.Reflection;
using BenchmarkDotNet.Running;

namespace Quillon.Tools.Bench;

/// <summary>
/// `dotnet run -c Release --project tools/Bench -- NAME` runs a plain harness: any static class here with a
/// `public const string Name` and a `static int Run()`. Anything else goes to BenchmarkDotNet's switcher
/// (`-- --filter '*Services*'`, `-- --list flat`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var harnesses = typeof(Program).Assembly.GetTypes()
            .Select(t => (Type: t, Name: t.GetField("Name", BindingFlags.Public | BindingFlags.Static)?.GetRawConstantValue() as string,
                Run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) ?? t.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(m => m.Name == "Run" && m.GetParameters().All(p => p.IsOptional))))
            .Where(h => h.Name != null && h.Run != null)
            .OrderBy(h => h.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0)
        {
            var chosen = harnesses.FirstOrDefault(h => h.Name == args[0]);
            if (chosen.Type != null)
            {
                var parameters = chosen.Run!.GetParameters().Select(p => p.DefaultValue).ToArray();
                return (int)chosen.Run.Invoke(null, parameters)!;
            }
        }
        if (args.Length == 0)
        {
            Console.WriteLine("plain harnesses: " + string.Join(", ", harnesses.Select(h => h.Name)));
            Console.WriteLine("BenchmarkDotNet: pass --filter PATTERN or --list flat");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
