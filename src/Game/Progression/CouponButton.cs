using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Services.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The prize-code button: a dialog takes a typed code and the backend decides what, if anything, it grants (the two
/// configured codes, the published promotional code, an operator's coupon). The record's code flags follow the
/// backend's answer, and the granted items become pending rewards when the inventory is consumed. Cancelling may
/// offer the follow-for-gold popup of a channel not yet paid.
/// </summary>
public class CouponButton : Component
{
    public const float EarnGoldPopupDelaySeconds = 0.05f;

    public Dialog? reqDialog;

    /// <summary>The follow-for-gold popup's template; the menus' own when none was given.</summary>
    public Quillon.Engine.Resources.Template? earnGoldPopup;

    private bool _waiting;

    public void OnClick()
    {
        ClickSound.Play();
        ShowEnterCouponDialog();
    }

    public void ShowEnterCouponDialog()
    {
        var localization = Engine.Localization;
        reqDialog?.Close();
        _waiting = false;
        reqDialog = Dialog.OpenInPopups(SceneObject, localization.Translate("Enter prize code").ToUpperInvariant(), string.Empty,
            localization.Translate("Claim").ToUpperInvariant(), localization.Translate("Cancel").ToUpperInvariant(), false, 0, showInputField: true);
    }

    public void DialogOkOnClick(string code) => UseCoupon(code);

    public void DialogCancelOnClick()
    {
        ShowFollowSocialPrompt();
        reqDialog?.Close();
        reqDialog = null;
    }

    /// <summary>Every code goes to the backend; a second tap while it decides sends nothing more.</summary>
    public void UseCoupon(string code)
    {
        if (_waiting || string.IsNullOrWhiteSpace(code))
        {
            return;
        }

        _waiting = true;
        var localization = Engine.Localization;
        reqDialog?.SetInputFieldResponseMsg("<color=grey>" + localization.Translate("Loading").ToUpperInvariant() + "</color>");
        if (PlayFabManager.Instance is not { } backend)
        {
            Answered(RewardAnswer.ConnectionProblem, null, code);
            return;
        }

        backend.RedeemCoupon(code, (answer, result) => Answered(answer, result, code));
    }

    /// <summary>A grant closes the dialog and sets the flag of the rule that paid; anything else leaves it open with a message.</summary>
    public void Answered(RewardAnswer answer, RedeemCouponResult? result, string code)
    {
        _waiting = false;
        var player = PlayerJSON.Instance;
        var localization = Engine.Localization;
        switch (answer)
        {
            case RewardAnswer.Granted when result is not null:
                if (result.Path == CouponPath.FirstConfiguredCode)
                {
                    player.usedPrizeCode_Twitch = true;
                }
                else if (result.Path == CouponPath.SecondConfiguredCode)
                {
                    player.usedPrizeCode_Jorp = true;
                }
                else if (result.Path == CouponPath.PromotionalCode)
                {
                    player.lastUsedPrizeCode = result.Code;
                }

                player.SaveToPlayerPrefs(true, false, false);
                Log.Info("CouponButton: the code paid by " + result.Path);
                reqDialog?.Close();
                reqDialog = null;
                break;
            case RewardAnswer.AlreadyClaimed:
                // Only the promotional code answers so: the account redeemed this published value already.
                player.lastUsedPrizeCode = code.Trim().ToUpperInvariant();
                player.SaveToPlayerPrefs(true, false, false);
                reqDialog?.SetInputFieldResponseMsg(localization.Translate("Already claimed").ToUpperInvariant());
                break;
            default:
                reqDialog?.SetInputFieldResponseMsg(localization.Translate("Invalid or expired").ToUpperInvariant());
                break;
        }
    }

    /// <summary>One channel not yet paid, drawn as the offer's odds fall (Twitch a third, Twitter a third, Instagram the rest).</summary>
    public static EarnGoldPopup.EarnGoldPopupType? ChannelToOffer(PlayerJSON player, int draw)
    {
        if (draw >= 66 && !player.claimedGold_Twitch)
        {
            return EarnGoldPopup.EarnGoldPopupType.Twitch;
        }

        if (draw >= 33 && !player.claimedGold_Twitter)
        {
            return EarnGoldPopup.EarnGoldPopupType.Twitter;
        }

        return player.claimedGold_Insta ? null : EarnGoldPopup.EarnGoldPopupType.Instagram;
    }

    public void ShowFollowSocialPrompt()
    {
        if (ChannelToOffer(PlayerJSON.Instance, GameHost.Random.Range(0, 100)) is { } channel)
        {
            StartRoutine(ShowEarnGoldPopup(channel));
        }
    }

    public IEnumerator ShowEarnGoldPopup(EarnGoldPopup.EarnGoldPopupType channel)
    {
        yield return new WaitSeconds(EarnGoldPopupDelaySeconds);
        var template = earnGoldPopup ?? Engine.Resources.LoadTemplate(MenuTemplates.EarnGoldPopupTemplate);
        if (template is not null && MainUiIcons.instance?.POPUPS is { } popups)
        {
            Engine.Resources.Instantiate(template, popups).GetComponent<EarnGoldPopup>()?.Setup(channel);
        }
    }
}
