namespace Quillon.Server;

/// <summary>Where the authored data is: the folder QUILLON_DATA names, else a data/ folder beside or above the program.</summary>
public static class AuthoredData
{
    public const string Variable = "QUILLON_DATA";

    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } named && File.Exists(Path.Combine(named, "services.json")))
        {
            return Path.GetFullPath(named);
        }

        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "services.json")))
            {
                return candidate;
            }
        }

        return null;
    }
}
