using System.Text.RegularExpressions;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// The support tool of the debug panel: typing one of the four unlock words and pressing the button shows a stored
/// record as JSON in the field (the collectibles answer only to read); after an edit the button parses the text and
/// the record replaces the one in memory and in storage. It exists only in a debug run, and the record's login ids
/// never reach the log.
/// </summary>
public class PlayerJSONEditor : Component
{
    public const string CollectiblesAnswerKey = "NFT_MANAGER_RESPONSE";
    public const string Redacted = "[redacted]";

    private static readonly Regex LoginIds = new("(\"(?:playFabLoginId|playFabRootId)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.CultureInvariant);

    public InputField? inputField;
    public bool locked = true;
    public bool editPlayerSettings;
    public bool editPlayerCustomizations;

    private string Text => inputField?.Text ?? string.Empty;

    /// <summary>The text as a log line may show it: the backend login ids written as "[redacted]", whether the text parses or not.</summary>
    public static string RedactLoginIds(string text) => LoginIds.Replace(text ?? string.Empty, "$1\"" + Redacted + "\"");

    public void SaveChanges()
    {
        if (locked)
        {
            Unlock(Text.ToLowerInvariant());
            return;
        }

        Log.Info("PlayerJSONEditor.SaveChanges()");
        if (editPlayerSettings)
        {
            SaveSettingsJson();
        }
        else if (editPlayerCustomizations)
        {
            SaveCustomizationsJson();
        }
        else
        {
            SaveJson();
        }
    }

    public void SaveJson()
    {
        string text = Text;
        PlayerJSON record;
        try
        {
            record = PlayerJSON.LoadViaJsonString(text);
        }
        catch (FormatException)
        {
            Log.Error("Error loading text into PlayerJSON: " + RedactLoginIds(text));
            return;
        }

        record.SaveToPlayerPrefs(true, false, false);
        record.SaveToPlayerPrefs(true, true, false);
        Log.Info("Saved new JSON to player Prefs: " + RedactLoginIds(text));
        record.SubmitLeaderboardStatsToPlayFab();
        PlayerJSON.Instance = record;
    }

    public void SaveSettingsJson()
    {
        string text = Text;
        PlayerSettingsJSON settings;
        try
        {
            settings = PlayerSettingsJSON.LoadViaJsonString(text);
        }
        catch (FormatException)
        {
            Log.Error("Error loading text into PlayerJSON: " + RedactLoginIds(text));
            return;
        }

        settings.SaveToPlayerPrefs(true, false, false);
        PlayerSettingsJSON.Instance = settings;
        Log.Info("Saved new JSON to player Prefs: " + RedactLoginIds(text));
    }

    public void SaveCustomizationsJson()
    {
        string text = Text;
        // The record is mirrored publicly and read by every customisation screen: a typo must not reach either.
        if (!PlayerCustomizationsJSON.IsRecord(text, out string error))
        {
            Log.Error("Error loading text into PlayerCustomizationsJSON (nothing saved): " + error);
            return;
        }

        PlayerPrefsHelper.SetString(PlayerCustomizationsJSON.playerPref, text, true, PlayFabManager.UserDataPermission.Public);
    }

    private void Unlock(string word)
    {
        var words = ShellSettings.Current.EditorUnlockWords;
        if (word == words.Settings)
        {
            locked = false;
            editPlayerSettings = true;
            Show(PlayerSettingsJSON.Instance.GetJsonPretty());
        }
        else if (word == words.Player)
        {
            locked = false;
            Show(PlayerJSON.Instance.GetJsonPretty());
        }
        else if (word == words.Customizations)
        {
            locked = false;
            editPlayerCustomizations = true;
            _ = new PlayerCustomizationsJSON();
            Show(GameHost.Storage.GetString(PlayerCustomizationsJSON.playerPref));
        }
        else if (word == words.Collectibles)
        {
            Show(GameHost.Storage.GetString(CollectiblesAnswerKey));
        }
    }

    private void Show(string text) => inputField?.SetTextWithoutNotify(text);
}
