namespace Quillon.Lockstep.Assets;

/// <summary>
/// Where authored assets live: one JSON file per asset under the data folder, its asset path the file's
/// path below the folder without ".json", with '/' between folders. The identifier is derived from that
/// path (<see cref="AssetId.FromPath"/>), so the game and the tests, on any machine, give an asset the same one.
/// </summary>
public static class AssetFolder
{
    public const string Extension = ".json";

    /// <summary>
    /// The file of an asset path. Paths come from authored files too (a pitch names its map), so a path
    /// that is rooted or climbs out of the data folder is refused rather than read.
    /// </summary>
    public static string FileOf(string dataRoot, string path)
    {
        CheckPath(path, "AssetFolder.FileOf");
        var root = Path.GetFullPath(dataRoot);
        var file = Path.GetFullPath(Path.Combine(root, path + Extension));
        if (!file.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"AssetFolder.FileOf: the asset path '{path}' leads out of the data folder");
        if (!File.Exists(file))
            throw new FileNotFoundException($"AssetFolder.FileOf: the asset file {file} does not exist", file);
        return file;
    }

    /// <summary>The asset paths of every JSON file in <paramref name="folder"/> and below, in ordinal order; none when the folder does not exist.</summary>
    public static IReadOnlyList<string> PathsIn(string dataRoot, string folder)
    {
        CheckPath(folder, "AssetFolder.PathsIn");
        var root = Path.GetFullPath(dataRoot);
        var directory = Path.Combine(root, folder);
        if (!Directory.Exists(directory)) return Array.Empty<string>();
        var paths = new List<string>();
        foreach (var file in Directory.EnumerateFiles(directory, "*" + Extension, SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            paths.Add(relative[..^Extension.Length]);
        }

        // The file system's order differs between machines; the database's must not.
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>Loads every asset of a folder with <paramref name="load"/> (data root, asset path) and adds it under its path.</summary>
    public static IReadOnlyList<AssetRef> LoadFolder(AssetDatabase assets, string dataRoot, string folder, Func<string, string, AssetObject> load)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(load);
        var refs = new List<AssetRef>();
        foreach (var path in PathsIn(dataRoot, folder))
            refs.Add(assets.Add(path, load(dataRoot, path)));
        return refs;
    }

    private static void CheckPath(string path, string operation)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentException($"{operation}: the asset path is empty", nameof(path));
        if (Path.IsPathRooted(path) || path.Contains(':'))
            throw new InvalidDataException($"{operation}: the asset path '{path}' is not relative to the data folder");
        foreach (var part in path.Split('/', '\\'))
        {
            if (part == "..")
                throw new InvalidDataException($"{operation}: the asset path '{path}' leads out of the data folder");
        }
    }
}
