/*
 * Picks the label text and the pulse state from the player's login method. The choice is made only
 * in OnEnable, so a login that changes while the button stays enabled shows at the next enable.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Backend.Accounts;

/// <summary>Which recovery account this machine uses: its address, the Facebook account, or "NONE" with a pulse that asks for one.</summary>
public class RecoveryAccountButton : Component
{
    public const string FacebookLabel = "<color=#204D85>FACEBOOK:</color>";

    public Label? text;
    public AttentionPulse? anim;

    protected override void OnEnable()
    {
        var player = PlayerJSON.Instance;
        switch (player.loginMethod)
        {
            case PlayerJSON.LoginMethod.Email:
                SetAnimation(false);
                SetText(GameHost.Storage.GetString(EmailManager.EmailKey));
                break;
            case PlayerJSON.LoginMethod.Facebook:
                SetAnimation(false);
                // Any link of this chain can be null, for instance before a login result exists;
                // then the Facebook label stands alone, otherwise the name follows on a second
                // line.
                string? name = PlayFabManager.instance?.lastInfoResultPayload?.AccountInfo?.SocialLink?.FullName;
                SetText(name is null ? FacebookLabel : FacebookLabel + "\n" + name);
                break;
            // Takes every login method other than e-mail and Facebook, the device login included.
            default:
                SetAnimation(true);
                SetText(GameHost.Localization.Translate("none").ToUpperInvariant());
                break;
        }
    }

    private void SetAnimation(bool on)
    {
        if (anim is not null)
        {
            anim.Enabled = on;
        }
    }

    private void SetText(string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
