using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Home;

/// <summary>The update prompt: when a newer build is announced it asks for the update and cannot be dismissed.</summary>
public class UpdateAvailable : Component
{
    public const string BetaOkText = "LEAVE BETA";

    public Dialog? dialog;

    public static bool IsUpdateAvailable()
    {
        var storage = GameHost.Storage;
        int latest = storage.GetInt("LATEST");
        if (VxUtils.IsAmazon())
        {
            latest = storage.GetInt("LATEST_AMAZON");
        }

        bool beta = LoadApp.IS_BETA;
        if (beta)
        {
            latest = storage.GetInt("LATEST_BETA");
        }

        return LoadApp.BUILD_VERSION < latest;
    }

    /// <summary>The prompt's body and OK text for this build and the announced description.</summary>
    public static (string Body, string Ok) Texts(bool beta, string description, int latestBeta, Quillon.Engine.Core.ILocalization localization)
    {
        if (beta)
        {
            return ("Please upgrade from beta build number " + LoadApp.BUILD_VERSION + " to " + latestBeta + "\n OR \n"
                + "Click below to get the production version and leave the beta.", BetaOkText);
        }

        string ok = localization.Translate("Get update").ToUpperInvariant();
        if (description.Length > 5)
        {
            return (description.Replace("\\n", "\n", StringComparison.Ordinal), ok);
        }

        return (localization.Translate("Please go to the store to download the latest version.") + "\n\n"
            + "If you cannot see the update please try restarting your device or go to Settings > Apps > Google Play Store > Storage > Clear Cache.", ok);
    }

    public void ShowNeedToUpdateDialog()
    {
        var localization = Engine.Localization;
        var storage = GameHost.Storage;
        var (body, ok) = Texts(LoadApp.IS_BETA, storage.GetString("LATEST_DESC"), storage.GetInt("LATEST_BETA"), localization);
        dialog = Dialog.OpenInPopups(SceneObject, localization.Translate("Time to Update!").ToUpperInvariant(), body, ok, string.Empty, false, 0);
    }

    public void DialogOkOnClick() => VxUtils.OpenStorePage();

    protected override void OnEnable() => ShowNeedToUpdateDialog();

    // The dialog hangs from the popups, not from this modal, so it goes when the modal is hidden.
    protected override void OnDisable()
    {
        dialog?.Close();
        dialog = null;
    }
}
