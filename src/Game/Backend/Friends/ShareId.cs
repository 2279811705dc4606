using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend.Friends;

/// <summary>
/// Shares the player's own id so others can add him. A desktop has no share sheet: the text goes to the
/// clipboard, and a floating message says so.
/// </summary>
public class ShareId : Component
{
    public const string CopiedText = "Copied to clipboard";

    public void OnClick()
    {
        ClickSound.Play();
        SharePartyCode();
    }

    public void SharePartyCode()
    {
        var player = PlayerJSON.Instance;
        ShowNativeShare(player.playFabResultId, VxUtils.RemoveColorsFromString(player.username));
    }

    /// <summary>The share text: the invitation with the name and then the id put in, and in the main edition the launch link.</summary>
    public static string ShareText(string id, string username)
    {
        var edition = GameEdition.Current;
        string text = GameHost.Localization.Translate("Add Velisse as a friend in Kelvora using ID 123")
            .Replace("Kelvora", edition.TitleName, StringComparison.Ordinal)
            .Replace("Velisse", username, StringComparison.Ordinal)
            .Replace("123", id, StringComparison.Ordinal);
        if (!edition.IsBasketball)
        {
            text += " " + ProcessDeepLinkMngr.WEBSITE + "?" + ProcessDeepLinkMngr.PARAM_ID + "=" + id + "&" + ProcessDeepLinkMngr.PARAM_TYPE + "=f";
        }

        return text;
    }

    public void ShowNativeShare(string id, string username)
    {
        Engine.Clipboard.SetText(ShareText(id, username));
        HoverMessage.Float(Engine.Localization.Translate(CopiedText));
    }
}
