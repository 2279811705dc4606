using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The party modal's share button: without a party it makes one; with one it shares the code. On the desktop the
/// share sheet is the clipboard: the text goes there and a floating message shows it.
/// </summary>
public class SharePartyCodeButton : Component
{
    public const string TermShare = "Share Code";
    public const string TermConnecting = "Connecting";
    public const string TermCreate = "Create Team Code";
    public const string NoPartyMessage = "ERROR: Room is NULL. Try reopening app.";

    public PartyManager? partyManager;
    public LocalizedText? buttonText;

    /// <summary>
    /// The text shared: in English "Team up with NAME in TITLE using code CODE" ("Practice with" for a custom game),
    /// in other languages the translated invitation with the edition's own title, then the code; the soccer edition
    /// adds the launch link.
    /// </summary>
    public static string ShareText(string code, string userName, bool customGame)
    {
        var edition = GameEdition.Current;
        var text = GameHost.Localization.CurrentLanguage == "English"
            ? (customGame ? "Practice with " : "Team up with ") + userName + " in " + edition.TitleName + " using code " + code
            : GameHost.Localization.Translate(customGame ? "Practice Tamburo with me using code:" : "Play Tamburo with me using code:")
                .Replace("{title}", edition.TitleName, StringComparison.Ordinal) + " " + code;
        if (!edition.IsBasketball)
        {
            text += " " + ProcessDeepLinkMngr.WEBSITE + "?" + ProcessDeepLinkMngr.PARAM_ID + "=" + code + "&" + ProcessDeepLinkMngr.PARAM_TYPE + "=p";
        }

        return text;
    }

    public void OnClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        if (Darevev.Services.Team is { IsValid: true })
        {
            SharePartyCode();
        }
        else
        {
            CreatePartyCode();
        }
    }

    public void CreatePartyCode() => partyManager?.CreateParty();

    public void SharePartyCode()
    {
        if (Darevev.Services.Team is not { IsValid: true } team)
        {
            ShowMessage(NoPartyMessage);
            return;
        }

        ShowNativeShare(team.ID!, VxUtils.RemoveColorsFromString(PlayerJSON.Instance.username));
    }

    /// <summary>The same text is the share's subject, text and title; here it is copied and shown.</summary>
    public void ShowNativeShare(string code, string userName)
    {
        var text = ShareText(code, userName, Darevev.Services.Team?.IsCustomGame == true);
        GameLog.Info("Try to share Kelvora team code -->");
        GameLog.Info("text: " + text);
        GameHost.Engine.Clipboard.SetText(text);
        ShowMessage(text);
        GameLog.Info("<--Code for sharing team code finished being called");
    }

    public void ShowMessage(string text) => HoverMessage.Show(text);

    protected override void OnEnable() => SetLabel(Darevev.Services.Team is { IsConnected: true } ? TermShare : TermCreate);

    protected override void OnFixedUpdate() => SetLabel(Darevev.Services.Team switch
    {
        { IsConnected: true } => TermShare,
        { IsValid: true } => TermConnecting,
        _ => TermCreate,
    });

    private void SetLabel(string term)
    {
        if (buttonText is not null && buttonText.Term != term)
        {
            buttonText.Term = term;
        }
    }
}
