using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.Records;

/// <summary>
/// Keeps a stored record that can no longer be read, so that starting over from a fresh record never
/// destroys the only copy: the text goes to the first free backup key, and no backup is ever overwritten.
/// </summary>
public static class UnreadableRecord
{
    public const string BackupSuffix = "_UNREADABLE_";

    public static string Keep(string key, string text, Exception error)
    {
        string backupKey = FreeBackupKey(key);
        GameHost.Storage.SetString(backupKey, text);
        StartupProblems.Of(GameHost.Engine).RecordKeptAside();
        GameLog.Error($"UnreadableRecord: the stored \"{key}\" could not be read ({error.Message}); it was kept under \"{backupKey}\" and a new record was started");
        return backupKey;
    }

    public static string FreeBackupKey(string key)
    {
        for (int n = 1; ; n++)
        {
            string candidate = key + BackupSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!GameHost.Storage.HasKey(candidate))
            {
                return candidate;
            }
        }
    }
}
