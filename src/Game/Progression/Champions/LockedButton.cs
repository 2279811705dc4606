using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Progression;

/// <summary>
/// A cover over a feature that opens at a total trophy count: it hides once the player's champions reach the count
/// together, and a tap on it says how many are needed. What it hid while locked stays hidden until the screen is
/// built again.
/// </summary>
public class LockedButton : Component
{
    public const string NumberColour = "#F8A51C";

    public int reqTrophies;
    public SceneObject? button;
    public string messageLocTerm = string.Empty;
    public string message = string.Empty;
    public SceneObject?[] hideTheseObjectsIfLocked = [];

    protected override void OnEnable()
    {
        bool beta = LoadApp.IS_BETA;
        if (beta)
        {
            reqTrophies = 0;
        }

        if (PlayerJSON.Instance.GetTotalTrophies() >= reqTrophies)
        {
            button?.SetActive(false);
            return;
        }

        button?.SetActive(true);
        foreach (var hidden in hideTheseObjectsIfLocked)
        {
            hidden?.SetActive(false);
        }
    }

    /// <summary>The cover's text: the plain message without a term, else the term's translation with the count in colour.</summary>
    public string LockedText() => string.IsNullOrEmpty(messageLocTerm)
        ? message
        : GameHost.Localization.Translate(messageLocTerm).Replace("123", "<color=" + NumberColour + ">" + reqTrophies.ToString(CultureInfo.InvariantCulture) + "</color>", StringComparison.Ordinal);

    public void OnClick() => ShowMessage(LockedText());

    public void ShowMessage(string text) => HoverMessage.Show(text);
}
