using Quillon.Engine.Objects;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.App.UI;

/// <summary>
/// A modal that asks a yes-or-no question in the menus' dialog, made each time the modal opens: NO (the dialog's
/// OK button, the safe choice) closes it, YES (its cancel button) does what the panel is for.
/// </summary>
public abstract class ConfirmPanel : Component
{
    public Dialog? dialog;

    /// <summary>The dialog's heading and question, translated.</summary>
    protected abstract (string Heading, string Question) Texts { get; }

    public void DialogOkOnClick()
    {
        CloseDialog();
        MainUiManager.Live?.ShowModal(MainUiModal.None);
    }

    /// <summary>YES.</summary>
    public abstract void DialogCancelOnClick();

    protected override void OnEnable()
    {
        var template = (MainUiManager.Live?.MainUiPrefabs ?? MainUiPrefabs.From(Engine)).dialogPrefab;
        if (template is null)
        {
            return;
        }

        var localization = Engine.Localization;
        var (heading, question) = Texts;
        dialog = Engine.Resources.Instantiate(template, Transform).GetComponent<Dialog>();
        dialog?.Setup(SceneObject, heading.ToUpperInvariant(), question, localization.Translate("No").ToUpperInvariant(), localization.Translate("Yes").ToUpperInvariant(), false, false, 0);
    }

    protected override void OnDisable() => CloseDialog();

    protected void CloseDialog()
    {
        if (dialog is { IsAlive: true })
        {
            SceneObject.Destroy(dialog.SceneObject);
        }

        dialog = null;
    }
}
