/*
 * Composes one line from the launch address and two link parameters, and writes it to a label when
 * the component is enabled.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Debug;

/// <summary>The address the game was opened with and the link parameters the menus act on.</summary>
public class DevText : Component
{
    public Label? text;

    public static string Compose()
    {
        // Without a launch link the address part stays empty and the rest of the line is still
        // composed.
        string line = "Application.absoluteURL: " + (GameHost.LaunchLink?.LaunchUrl ?? string.Empty);
        var links = ProcessDeepLinkMngr.Instance;
        return links is null
            ? line + " ProcessDeepLinkMngr.Instance is null"
            : line + " id: " + links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_ID) + " t: " + links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_TYPE);
    }

    protected override void OnEnable()
    {
        // A label already set is kept; otherwise one on the same object is used, and with neither
        // nothing is written.
        text ??= GetComponent<Label>();
        if (text is not null)
        {
            text.Text = Compose();
        }
    }
}
