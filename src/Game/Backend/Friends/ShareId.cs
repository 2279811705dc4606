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

    private static readonly System.Text.RegularExpressions.Regex SharePlaceholders = new("Kelvora|Velisse|123", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The share text: the invitation with the title, the name and the id put in, and in the main edition the launch link.</summary>
    public static string ShareText(string id, string username)
    {
        var edition = GameEdition.Current;
        // One pass over the template: a placeholder's look-alike inside the name or the title is left as it is.
        string text = SharePlaceholders.Replace(GameHost.Localization.Translate("Add Velisse as a friend in Kelvora using ID 123"), match => match.Value switch
        {
            "Kelvora" => edition.TitleName,
            "Velisse" => username,
            _ => id,
        });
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
