using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Tournaments.UI.Widgets;

/// <summary>An error box of a tournament panel: its own object is shown with the message and hidden again.</summary>
public class GUIErrorController : Component
{
    public Label? errorText;

    public void ShowError(string errorMessage)
    {
        SceneObject.SetActive(true);
        if (errorText is not null)
        {
            errorText.Text = errorMessage;
        }
    }

    public void HideError() => SceneObject.SetActive(false);
}

/// <summary>A warning box of a tournament panel, shown and hidden as the error box is.</summary>
public class GUIWarningController : Component
{
    public Label? warningText;

    public void ShowWarning(string warningMessage)
    {
        SceneObject.SetActive(true);
        if (warningText is not null)
        {
            warningText.Text = warningMessage;
        }
    }

    public void HideWarning() => SceneObject.SetActive(false);
}

/// <summary>A caption that reads "Loading" in the player's language each time it is shown.</summary>
public class GUILoadingText : Component
{
    public const string Term = "Loading";

    public Label? loadingText;

    protected override void OnCreate() => loadingText = GetComponent<Label>();

    protected override void OnEnable()
    {
        if (loadingText is not null)
        {
            loadingText.Text = Engine.Localization.Translate(Term);
        }
    }
}
