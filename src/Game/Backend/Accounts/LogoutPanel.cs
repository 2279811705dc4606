using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Backend.Accounts;

/// <summary>The logout confirmation (modal Logout): NO closes it, YES logs out and opens the screen Login.</summary>
public class LogoutPanel : Component
{
    public const string HeadingTerm = "Log out";

    // "123" stands for the edition's title name, as in the other terms that carry a name.
    public const string BodyTerm = "Are you sure you want to log out of 123?";

    public Dialog? dialog;
    public FacebookManager? facebookManager;

    public void DialogOkOnClick()
    {
        CloseDialog();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    public void DialogCancelOnClick()
    {
        (facebookManager ?? FacebookManager.Instance).Logout();
        CloseDialog();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    protected override void OnEnable()
    {
        var template = (MainUiManager.Live?.MainUiPrefabs ?? MainUiPrefabs.From(Engine)).dialogPrefab;
        if (template is null)
        {
            return;
        }

        var localization = Engine.Localization;
        dialog = Engine.Resources.Instantiate(template, Transform).GetComponent<Dialog>();
        dialog?.Setup(SceneObject, localization.Translate(HeadingTerm),
            localization.Translate(BodyTerm).Replace("123", LoadApp.TITLE_NAME, StringComparison.Ordinal),
            localization.Translate("No").ToUpperInvariant(), localization.Translate("Yes").ToUpperInvariant(), false, false, 0);
    }

    protected override void OnDisable() => CloseDialog();

    private void CloseDialog()
    {
        if (dialog is { IsAlive: true })
        {
            SceneObject.Destroy(dialog.SceneObject);
        }

        dialog = null;
    }
}
