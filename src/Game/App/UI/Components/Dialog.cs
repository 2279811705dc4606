using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>
/// The standard message box: heading, body, an optional input field, the OK or buy button, and a cancel or close
/// button. It reports the choice to its responder by the messages "DialogOkOnClick" (with the typed text when
/// the field is shown) and "DialogCancelOnClick"; the responder closes it.
/// </summary>
public class Dialog : Component
{
    public Label? headingText;
    public Label? bodyText;
    public InputField? inputField;
    public Label? inputFieldResponseMsg;
    public Button? closeButton;
    public Button? okButton;
    public Label? okButtonText;
    public Button? buyButton;
    public Label? buyButtonText;
    public Button? cancelButton;
    public Label? cancelButtonText;
    public SceneObject? responder;

    public void Setup(SceneObject? responder, string heading, string body, string ok, string cancel, bool showInputField, bool showCloseButton, int goldPrice)
    {
        this.responder = responder;
        SetText(headingText, heading);
        SetText(bodyText, body);
        SetText(okButtonText, ok);
        okButton?.SceneObject.SetActive(goldPrice < 1);
        buyButton?.SceneObject.SetActive(goldPrice >= 1);
        SetText(buyButtonText, goldPrice.ToString(CultureInfo.InvariantCulture));
        inputField?.SceneObject.SetActive(showInputField);
        SetText(inputFieldResponseMsg, string.Empty);
        closeButton?.SceneObject.SetActive(showCloseButton);
        bool showCancel = !string.IsNullOrEmpty(cancel) && !showCloseButton;
        cancelButton?.SceneObject.SetActive(showCancel);
        SetText(cancelButtonText, showCancel ? cancel : string.Empty);
    }

    /// <summary>
    /// Opens the standard dialog over the menus' popups, answering <paramref name="responder"/>; none (and a log
    /// line) in a scene without the template or the popup anchor.
    /// </summary>
    public static Dialog? OpenInPopups(SceneObject responder, string heading, string body, string ok, string cancel, bool showCloseButton, int goldPrice, bool showInputField = false)
    {
        ArgumentNullException.ThrowIfNull(responder);
        var engine = responder.Engine;
        var template = (MainUiManager.Live?.MainUiPrefabs ?? MainUiPrefabs.From(engine)).dialogPrefab;
        if (template is null || MainUiIcons.instance?.POPUPS is not { } popups)
        {
            engine.Log.Error("Dialog.OpenInPopups(): no dialog template or popup anchor in this scene, for " + responder.Name);
            return null;
        }

        var dialog = engine.Resources.Instantiate(template, popups).GetComponent<Dialog>();
        dialog?.Setup(responder, heading, body, ok, cancel, showInputField, showCloseButton, goldPrice);
        return dialog;
    }

    /// <summary>Takes the dialog away; its opener calls this once it has its answer.</summary>
    public void Close()
    {
        if (IsAlive)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void OkOnClick()
    {
        ClickSound.Play();
        if (responder is null)
        {
            return;
        }

        if (inputField is { IsActiveAndEnabled: true } field)
        {
            responder.SendMessage("DialogOkOnClick", field.Text);
        }
        else
        {
            responder.SendMessage("DialogOkOnClick");
        }
    }

    public void CancelOnClick()
    {
        ClickSound.Play();
        responder?.SendMessage("DialogCancelOnClick");
    }

    public void InputFieldOnEdit() => SetText(inputFieldResponseMsg, string.Empty);

    public void SetInputFieldResponseMsg(string message) => SetText(inputFieldResponseMsg, message);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text ?? string.Empty;
        }
    }
}
