using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI;

/// <summary>The quit confirmation of the menus (modal QuitGame): NO closes it, YES saves and quits.</summary>
public class QuitPanel : ConfirmPanel
{
    protected override (string Heading, string Question) Texts =>
        (Engine.Localization.Translate("Quit"), Engine.Localization.Translate("Are you sure you want to quit?"));

    public override void DialogCancelOnClick()
    {
        PlayerJSON.Instance.SaveToPlayerPrefs(true, true, false);
        SceneLoader.QuitApp();
    }
}
