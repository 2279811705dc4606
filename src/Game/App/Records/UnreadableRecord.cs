using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.Records;

/// <summary>
/// Keeps a stored record that can no longer be read, or not wholly, so that starting over from a fresh
/// record, or saving one whose unreadable values were reset, never destroys the only copy: the text goes
/// to the first free backup key, no backup is ever overwritten, and a text already kept is not kept twice.
/// </summary>
public static class UnreadableRecord
{
    public const string BackupSuffix = "_UNREADABLE_";

    /// <summary>
    /// Reads the stored <paramref name="text"/> of <paramref name="key"/> with <paramref name="read"/>, which reports
    /// each value it had to reset. Unreadable text is kept aside and a fresh record answered; text read with values
    /// reset is kept aside and the record answered as read.
    /// </summary>
    public static T Load<T>(string key, string text, Func<string, Action<string>, T> read, Action<string> reportProblem)
        where T : new()
    {
        int problems = 0;
        T record;
        try
        {
            record = read(text, problem =>
            {
                problems++;
                reportProblem(problem);
            });
        }
        catch (Exception error)
        {
            Keep(key, text, error);
            return new T();
        }

        if (problems > 0)
        {
            KeepPartlyRead(key, text, problems);
        }

        return record;
    }

    public static string Keep(string key, string text, Exception error)
    {
        string backupKey = KeepText(key, text);
        StartupProblems.Of(GameHost.Engine).RecordKeptAside();
        GameLog.Error($"UnreadableRecord: the stored \"{key}\" could not be read ({error.Message}); it was kept under \"{backupKey}\" and a new record was started");
        return backupKey;
    }

    /// <summary>For a record that loads with <paramref name="unreadableValues"/> values reset to their defaults: the original text is kept before it can be saved over.</summary>
    private static string KeepPartlyRead(string key, string text, int unreadableValues)
    {
        string backupKey = KeepText(key, text);
        GameLog.Error($"UnreadableRecord: {unreadableValues} value(s) of the stored \"{key}\" could not be read and load at their defaults; the original was kept under \"{backupKey}\"");
        return backupKey;
    }

    private static string KeepText(string key, string text)
    {
        int n = 1;
        for (; GameHost.Storage.HasKey(BackupKey(key, n)); n++)
        {
            if (GameHost.Storage.GetString(BackupKey(key, n)) == text)
            {
                return BackupKey(key, n);
            }
        }

        string backupKey = BackupKey(key, n);
        GameHost.Storage.SetString(backupKey, text);
        return backupKey;
    }

    private static string BackupKey(string key, int n) => key + BackupSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
