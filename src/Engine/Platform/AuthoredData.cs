namespace Quillon.Engine.Platform;

/// <summary>
/// Finds the authored data folder ("data/"): the QUILLON_DATA variable when set, else the first
/// "data" folder beside the program or above it, so the game and the tests read the same files.
/// </summary>
public static class AuthoredData
{
    public const string EnvironmentVariable = "QUILLON_DATA";
    public const string FolderName = "data";

    public static string FindRoot() => TryFindRoot(AppContext.BaseDirectory) ??
        throw new DirectoryNotFoundException(
            $"AuthoredData.FindRoot: no \"{FolderName}\" folder at or above {AppContext.BaseDirectory} and {EnvironmentVariable} is not set");

    /// <summary>What is wrong with <see cref="EnvironmentVariable"/> when it is set but names no folder (the search then goes on beside the program); none when it is fine or unset.</summary>
    public static string? EnvironmentProblem()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) || Directory.Exists(fromEnvironment)
            ? null
            : $"AuthoredData: {EnvironmentVariable} names \"{fromEnvironment}\", which is not a folder; the \"{FolderName}\" folder at or above the program is used instead";
    }

    public static string? TryFindRoot(string startFolder)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment) && Directory.Exists(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        for (var folder = new DirectoryInfo(startFolder); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, FolderName);
            if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(candidate, "localization")))
            {
                return candidate;
            }
        }

        return null;
    }

    public static string PathOf(params string[] names) => Path.Combine(new[] { FindRoot() }.Concat(names).ToArray());
}
