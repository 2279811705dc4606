/*
 * Both setters write to local storage first, then pass the same key and value to the backend
 * manager on request, so the local write never depends on the upload.
 */
using System.Globalization;
using Quillon.Game.Backend;

namespace Quillon.Game.App.Startup;

/// <summary>Writes one local key and, when asked, mirrors it to the backend's user data.</summary>
public static class PlayerPrefsHelper
{
    public static void SetString(string key, string value, bool submitToPlayFab, PlayFabManager.UserDataPermission permission)
    {
        GameHost.Storage.SetString(key, value);
        if (submitToPlayFab)
        {
            // Without a manager instance the upload is skipped silently, and the caller isn't
            // told.
            PlayFabManager.instance?.SetUserDataForKey(key, value, permission);
        }
    }

    public static void SetInt(string key, int value, bool submitToPlayFab, PlayFabManager.UserDataPermission permission)
    {
        GameHost.Storage.SetInt(key, value);
        if (submitToPlayFab)
        {
            // User data is sent as text; the invariant culture keeps the digits and sign the same
            // on every device.
            PlayFabManager.instance?.SetUserDataForKey(key, value.ToString(CultureInfo.InvariantCulture), permission);
        }
    }
}
