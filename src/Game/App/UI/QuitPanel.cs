using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.App.UI;

/// <summary>The quit confirmation of the menus (modal QuitGame): NO closes it, YES saves and quits.</summary>
public class QuitPanel : Component
{
    public Dialog? dialog;

    public void DialogOkOnClick()
    {
        CloseDialog();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    public void DialogCancelOnClick()
    {
        PlayerJSON.Instance.SaveToPlayerPrefs(true, true, false);
        SceneLoader.QuitApp();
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
        dialog?.Setup(SceneObject, localization.Translate("Quit"), localization.Translate("Are you sure you want to quit?"),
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
