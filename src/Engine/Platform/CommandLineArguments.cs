namespace Quillon.Engine.Platform;

/// <summary>The process arguments as the game reads them: a switch and the value after it.</summary>
public sealed class CommandLineArguments
{
    public CommandLineArguments(IEnumerable<string> arguments)
    {
        All = arguments?.ToArray() ?? throw new ArgumentNullException(nameof(arguments));
    }

    public static CommandLineArguments None { get; } = new(Array.Empty<string>());

    public IReadOnlyList<string> All { get; }

    /// <summary>The argument after the first occurrence of the name, or none when absent or last.</summary>
    public string? GetArgumentAfter(string name)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], name, StringComparison.Ordinal))
            {
                return i + 1 < All.Count ? All[i + 1] : null;
            }
        }

        return null;
    }

    public bool Has(string name) => All.Contains(name, StringComparer.Ordinal);
}
