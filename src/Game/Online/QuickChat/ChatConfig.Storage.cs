using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Quillon.Game.Online.QuickChat;

/// <summary>
/// The quick-chat screen's storage: the player's four quick-chat sets in local storage ("ChatConfig" to "ChatConfig4") and the slot in use
/// ("CURRENT_CONFIG_NUM"). A set that is absent, empty or unreadable reads as the default set, and a slot outside 0
/// to 3 reads as 0; nothing stored is changed by reading.
/// </summary>
public partial class ChatConfig
{
    public const string CurrentConfigNumPref = "CURRENT_CONFIG_NUM";

    public const int BackendCopyFromWins = 1000;

    public static readonly string[] ConfigPrefs = ["ChatConfig", "ChatConfig2", "ChatConfig3", "ChatConfig4"];

    /// <summary>The slot in use, 0 to 3.</summary>
    public static int CurrentConfigNum
    {
        get
        {
            var stored = GameHost.Storage.GetInt(CurrentConfigNumPref);
            return (uint)stored < ConfigPrefs.Length ? stored : 0;
        }
        set => GameHost.Storage.SetInt(CurrentConfigNumPref, (uint)value < ConfigPrefs.Length ? value : 0);
    }

    public static string GetCurrentConfigPref() => ConfigPrefs[CurrentConfigNum];

    public static ChatConfigDetails GetDefaultConfig() => ChatConfigDetails.Default();

    public static ChatConfigDetails GetStoredConfig() =>
        ChatConfigDetails.FromJson(GameHost.Storage.GetString(GetCurrentConfigPref())) ?? GetDefaultConfig();

    /// <summary>What a match uses: the stored set for a holder of the VIP pass, the default set for everyone else.</summary>
    public static ChatConfigDetails GetStoredConfigForGameplay() => PlayerJSON.Instance.IsVip() ? GetStoredConfig() : GetDefaultConfig();

    /// <summary>Writes the set under the current slot; e-mail players and players of more than 1000 wins keep a public copy in the backend.</summary>
    public static void Save(ChatConfigDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        var player = PlayerJSON.Instance;
        var copy = player.loginMethod == PlayerJSON.LoginMethod.Email || player.totalWins > BackendCopyFromWins;
        PlayerPrefsHelper.SetString(GetCurrentConfigPref(), details.ToJson(), copy, PlayFabManager.UserDataPermission.Public);
    }
}
