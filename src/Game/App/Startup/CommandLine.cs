/*
 * Looks up launch values by switch name, dash included, on one lazily made instance; the named
 * properties and the number lookup go through GetStringValue.
 */
using Quillon.Engine;
namespace Quillon.Game.App.Startup;

/// <summary>Named launch values; nothing fills the table, so every lookup answers none, 0 or false.</summary>
public class CommandLine
{
    public const string CMD_LOGFILE = "-logFile";
    public const string CMD_USERID = "-userID";
    public const string CMD_TSDKNICK = "-tsdkNick";

    /// <summary>
    /// Returned by ref, so the ??= in Instance writes into the RunLocal's own value.
    /// </summary>
    private static ref CommandLine? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<CommandLine?> _instanceRun = new();

    public static CommandLine Instance => _instance ??= new CommandLine();

    public Dictionary<string, string> commands { get; } = new(StringComparer.Ordinal);

    public string? LogFile => GetStringValue(CMD_LOGFILE);

    public string? UserId => GetStringValue(CMD_USERID);

    public string? TSDKNick => GetStringValue(CMD_TSDKNICK);

    public string? GetStringValue(string key) => commands.TryGetValue(key, out var value) ? value : null;

    /// <summary>
    /// Absent and malformed values both give 0: "12" gives 12, "12px" gives 0.
    /// </summary>
    public int GetIntValue(string key)
        => int.TryParse(GetStringValue(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>
    /// Only presence counts: a key stored with "false" still answers true.
    /// </summary>
    public bool GetBoolValue(string key) => commands.ContainsKey(key);
}
