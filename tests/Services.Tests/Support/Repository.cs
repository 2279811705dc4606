namespace Quillon.Services.Tests.Support;

/// <summary>Finds the authored data folder, so tests read the same operator files the game serves.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string DataFolder => Path.Combine(Root, "data");

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quillon.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("No Quillon.sln above " + AppContext.BaseDirectory);
    }
}
