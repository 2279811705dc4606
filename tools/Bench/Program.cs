using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Quillon.Tools.Bench;

/// <summary>
/// `dotnet run -c Release --project tools/Bench -- NAME` runs a plain harness (any static class here with a
/// `public const string Name` and a `static int Run()`) or a BenchmarkDotNet group (a class with benchmarks, by
/// its name). Switches go to BenchmarkDotNet's switcher (`-- --filter '*Services*'`, `-- --list flat`); nothing,
/// `--list`, `--help` or `-h` lists the harnesses and groups, and an unknown name fails with the list. A harness's
/// optional whole-number parameters are switches after its name (`relay-rooms --rooms 1000`).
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
            var parameters = ReadSwitches(chosen.Run!.GetParameters(), args.AsSpan(1), out var problem);
            if (parameters is null)
            {
                Console.Error.WriteLine($"Bench {chosen.Name}: {problem}");
                return 1;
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

    /// <summary>
    /// A harness's optional parameters as switches: `--rooms 300` sets `rooms`, whole numbers only; what is not
    /// named keeps its default. Null, with the reason, for a switch the harness does not take or a value that does not read.
    /// </summary>
    private static object?[]? ReadSwitches(ParameterInfo[] parameters, ReadOnlySpan<string> args, out string? problem)
    {
        var values = parameters.Select(p => p.DefaultValue).ToArray();
        for (var i = 0; i < args.Length; i += 2)
        {
            var name = args[i].StartsWith("--", StringComparison.Ordinal) ? args[i][2..] : null;
            var index = name is null ? -1 : Array.FindIndex(parameters, p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            if (index < 0 || parameters[index].ParameterType != typeof(int))
            {
                var taken = parameters.Where(p => p.ParameterType == typeof(int)).Select(p => "--" + p.Name);
                problem = $"\"{args[i]}\" is no switch of this harness; it takes {(taken.Any() ? string.Join(", ", taken) : "none")}";
                return null;
            }

            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                problem = $"{args[i]} takes a whole number";
                return null;
            }

            values[index] = number;
        }

        problem = null;
        return values;
    }
}
