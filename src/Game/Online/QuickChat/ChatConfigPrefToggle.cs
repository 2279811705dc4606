/*
 * Steps the static slot number ChatConfig.CurrentConfigNum and opens the quick-chat screen anew.
 * The label is written from that number on enable and after a click.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Online.QuickChat;

/// <summary>Switches to the next of the four sets ("CONFIG 1" to "CONFIG 4"); a holder of the VIP pass keeps his edits first.</summary>
public class ChatConfigPrefToggle : Component
{
    public Label? text;
    public ChatConfig? chatConfig;

    public static string LabelFor(int slot) =>
        GameHost.Localization.Translate("Config").ToUpperInvariant() + " " + (slot + 1).ToString(CultureInfo.InvariantCulture);

    public void OnClick()
    {
        // Saving has to come before the slot number moves, while it still names the set being
        // edited.
        if (PlayerJSON.Instance.IsVip())
        {
            chatConfig?.Save();
        }

        // Wraps round after the last slot: with four sets, 3 becomes (3 + 1) % 4 = 0.
        ChatConfig.CurrentConfigNum = (ChatConfig.CurrentConfigNum + 1) % ChatConfig.ConfigPrefs.Length;
        MainUiManager.SetToScreen(MainUiManager.prevScreen);
        MainUiManager.SetToScreen(MainUiScreen.ChatConfig);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (text is not null)
        {
            text.Text = LabelFor(ChatConfig.CurrentConfigNum);
        }
    }
}
