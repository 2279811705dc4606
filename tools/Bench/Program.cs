using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Quillon.Tools.Bench;

/// <summary>
/// `dotnet run -c Release --project tools/Bench -- NAME` runs a plain harness (any static class here with a
/// `public const string Name` and a `static int Run()`) or a BenchmarkDotNet group (a class with benchmarks, by
/// its name). Switches go to BenchmarkDotNet's switcher (`-- --filter '*Services*'`, `-- --list flat`); nothing,
/// `--list`, `--help` or `-h` lists the harnesses and groups, and an unknown name fails with the list.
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
        var groups = typeof(Program).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal)
            .ToList();
        var list = "plain harnesses: " + string.Join(", ", harnesses.Select(h => h.Name)) + "\n" +
            "benchmark groups: " + string.Join(", ", groups) + "\n" +
            "usage: Bench NAME (a harness or a group), or BenchmarkDotNet's own switches (--filter PATTERN, --list flat)";
        if (args.Length == 0 || (args.Length == 1 && args[0] is "--list" or "--help" or "-h"))
        {
            Console.WriteLine(list);
            return 0;
        }

        var chosen = harnesses.FirstOrDefault(h => h.Name == args[0]);
        if (chosen.Type != null)
        {
            // A harness's optional parameters are its switches: `-- relay-rooms --rooms 1000`.
            var declared = chosen.Run!.GetParameters();
            var parameters = declared.Select(p => p.DefaultValue).ToArray();
            for (var i = 1; i < args.Length; i++)
            {
                var at = Array.FindIndex(declared, p => "--" + p.Name == args[i]);
                if (at < 0 || i + 1 == args.Length || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
                {
                    Console.Error.WriteLine($"Bench {args[0]}: \"{args[i]}\" is not one of its switches with a whole number ({string.Join(", ", declared.Select(p => "--" + p.Name + " N"))})");
                    return 2;
                }

                parameters[at] = number;
                i++;
            }

            return (int)chosen.Run.Invoke(null, parameters)!;
        }

        if (groups.Contains(args[0], StringComparer.Ordinal))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(["--filter", "*." + args[0] + ".*", .. args.Skip(1)]);
            return 0;
        }

        if (!args[0].StartsWith('-'))
        {
            Console.Error.WriteLine($"Bench: no harness or benchmark group named \"{args[0]}\"");
            Console.Error.WriteLine(list);
            return 1;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
