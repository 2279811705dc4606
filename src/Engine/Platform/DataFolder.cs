namespace Quillon.Engine.Platform;

/// <summary>
/// The player's persistent data folder: local storage, the device id and replay files live here.
/// Names that come from data are joined through <see cref="Combine"/>, which refuses anything
/// that could climb out of the folder.
/// </summary>
public sealed class DataFolder
{
    public const string ApplicationFolderName = "Quillon";

    /// <summary>The folder at <paramref name="root"/>, made when missing; one that cannot be made throws <see cref="DataFolderException"/>.</summary>
    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
        if (File.Exists(Root))
        {
            throw new DataFolderException(Root, "it is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(Root);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(Root, "it cannot be made (" + error.Message + ")", error);
        }
    }

    public string Root { get; }

    /// <summary>The usual folder of the current user, used when no --data-dir is given.</summary>
    public static DataFolder ForCurrentUser()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome))
        {
            dataHome = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }

        if (string.IsNullOrWhiteSpace(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return new DataFolder(Path.Combine(dataHome, ApplicationFolderName));
    }

    /// <summary>
    /// The path of a file or folder below the root, one name per level. A name that is empty,
    /// ".", "..", holds a path separator or a character the file system refuses throws.
    /// </summary>
    public string Combine(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var path = Root;
        foreach (var name in names)
        {
            CheckName(name);
            path = Path.Combine(path, name);
        }

        return path;
    }

    /// <summary>Like <see cref="Combine"/>, creating the folder when it is missing.</summary>
    public string Folder(params string[] names)
    {
        var path = Combine(names);
        Directory.CreateDirectory(path);
        return path;
    }

    public static bool IsSafeName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && name.Trim() == name &&
        name.IndexOfAny(ForbiddenCharacters) < 0 && !name.Any(char.IsControl);

    public static void CheckName(string? name)
    {
        if (!IsSafeName(name))
        {
            throw new ArgumentException($"DataFolder.Combine: \"{name}\" is not a plain file or folder name", nameof(name));
        }
    }

    private static readonly char[] ForbiddenCharacters =
        new[] { '/', '\\', ':', '\0', '*', '?', '"', '<', '>', '|' }
            .Concat(Path.GetInvalidFileNameChars())
            .Distinct()
            .ToArray();

    public override string ToString() => Root;
}
