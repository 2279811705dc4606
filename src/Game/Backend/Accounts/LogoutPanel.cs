using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Accounts;

/// <summary>The logout confirmation (modal Logout): NO closes it, YES logs out and opens the screen Login.</summary>
public class LogoutPanel : ConfirmPanel
{
    public const string HeadingTerm = "Log out";

    // "123" stands for the edition's title name, as in the other terms that carry a name.
    public const string BodyTerm = "Are you sure you want to log out of 123?";

    public FacebookManager? facebookManager;

    protected override (string Heading, string Question) Texts =>
        (Engine.Localization.Translate(HeadingTerm), Engine.Localization.Translate(BodyTerm).Replace("123", GameEdition.Of(Engine).TitleName, StringComparison.Ordinal));

    public override void DialogCancelOnClick()
    {
        (facebookManager ?? FacebookManager.Instance).Logout();
        CloseDialog();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }
}
