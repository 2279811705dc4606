namespace Quillon.Engine.Platform;

/// <summary>
/// Keeps the device id in the data folder. The id is the key of the player's device login, so an
/// unreadable file is moved aside rather than overwritten.
/// </summary>
public static class DeviceIdFile
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(DataFolder folder, Action<string>? reportProblem = null)
    {
        var path = folder.Combine(FileName);
        if (Directory.Exists(path))
        {
            // Whatever the folder holds may be the player's, so it is kept under a new name like a damaged file.
            var aside = path + ".unreadable-" + Guid.NewGuid().ToString("N")[..8];
            Directory.Move(path, aside);
            reportProblem?.Invoke($"DeviceIdFile: {path} is a folder, not a device id; moved it to {aside} and made a new id");
        }
        else if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsValid(text))
            {
                return text;
            }

            var aside = path + ".unreadable-" + Guid.NewGuid().ToString("N")[..8];
            File.Move(path, aside);
            reportProblem?.Invoke($"DeviceIdFile: {path} held \"{Shorten(text)}\", not a device id; moved it to {aside} and made a new id");
        }

        var id = Guid.NewGuid().ToString("N");
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, id);
        File.Move(temporary, path, overwrite: true);
        return id;
    }

    public static bool IsValid(string text) =>
        text.Length == 32 && text.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;
}
