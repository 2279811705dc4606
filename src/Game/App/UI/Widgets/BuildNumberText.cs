/*
 * Builds a one-line summary of the build and, by flag, the player, server and device, and writes
 * it to a label when the component starts. OnStart finds the label and passes the four public
 * flags to Compose, which is static and can also be called without a component.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>The build's version and number, and, as switched on, who is playing, on which server and device: the line support asks for.</summary>
public class BuildNumberText : Component
{
    public Label? text;
    public bool includeUsername;
    public bool includeServer;
    public bool includeAndroidVersion;
    public bool includeMegs;

    /// <summary>
    /// Parts follow in a fixed order, each with its own " - " lead, so any mix of flags reads well:
    /// with the last two set, the line ends like " - OS:13 - RAM:4096".
    /// </summary>
    public static string Compose(bool username, bool server, bool androidVersion, bool megs)
    {
        var line = new System.Text.StringBuilder(LoadApp.VERSION_NAME + " BUILD #" + LoadApp.BUILD_VERSION.ToString(CultureInfo.InvariantCulture));
        if (username)
        {
            line.Append(" - ").Append(VxUtils.RemoveColorsFromString(PlayerJSON.Instance.username ?? string.Empty))
                .Append(" ID:").Append(PlayFabManager.Instance?.PlayFabID ?? string.Empty);
        }

        if (server)
        {
            line.Append(" - ").Append(GameHost.Localization.Translate("Network server").ToUpperInvariant()).Append(": ")
                .Append((Darevev.Services.Realtime?.Region ?? string.Empty).ToUpperInvariant());
        }

        if (androidVersion)
        {
            line.Append(" - OS:").Append(VxUtils.GetAndroidVersion().ToString(CultureInfo.InvariantCulture));
        }

        if (megs)
        {
            line.Append(" - RAM:").Append(VxUtils.GetMemorySize().ToString(CultureInfo.InvariantCulture));
        }

        return line.ToString();
    }

    protected override void OnStart()
    {
        // A label assigned beforehand wins over the one on this object. The line is composed once
        // here, so a later login or region change does not alter it.
        text ??= GetComponent<Label>();
        if (text is not null)
        {
            text.Text = Compose(includeUsername, includeServer, includeAndroidVersion, includeMegs);
        }
    }
}
