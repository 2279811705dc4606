namespace Quillon.Desktop;

/// <summary>
/// Checks a --screenshot path before the window opens, so that a run does not end with a picture that could
/// not be written: the answer says what is wrong with the path, or none when it can be written.
/// </summary>
public static class ScreenshotTarget
{
    public static string? Problem(string path, string name = "--screenshot")
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{name}: \"{path}\" is not a usable file name ({error.Message})";
        }

        if (Directory.Exists(full))
        {
            return $"{name}: {full} is a folder, not a file";
        }

        var folder = Path.GetDirectoryName(full) ?? full;
        if (File.Exists(folder))
        {
            return $"{name}: {folder} is a file, so it cannot hold {Path.GetFileName(full)}";
        }

        try
        {
            Directory.CreateDirectory(folder);
            using (File.Create(Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe"), 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"{name}: the folder {folder} cannot be written ({error.Message})";
        }

        return null;
    }
}
