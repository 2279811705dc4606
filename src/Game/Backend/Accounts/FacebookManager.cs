using Quillon.Game.App.UI;
using Quillon.Services.Backend;
using Quillon.Engine;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// The social-network side of the account screens. This build has no social sign-in, so the login method
/// Facebook is only read (screen choice, account view, recovery-account label); what is left is logging out and
/// the one reload of the menus a social login would need. One object for the whole run, like
/// <see cref="EmailManager"/>.
/// </summary>
public sealed class FacebookManager
{
    /// <summary>The one object of the run.</summary>
    public static FacebookManager Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<FacebookManager> InstanceRun = new(() => new());

    public AccountScreen? accountScreen;
    public string accessToken = string.Empty;

    /// <summary>Whether <see cref="FacebookReset"/> has run in this run.</summary>
    public bool hasReset;

    /// <summary>The full name of the social account; empty from the start of the run.</summary>
    public string fullName = string.Empty;

    public bool overwrite;
    public LoginResult? loginResult;
    public bool automaticRestore;

    /// <summary>A new run of the program starts with a new object (tests start many runs in one process).</summary>
    public static void ResetForNewRun() => Instance = new FacebookManager();

    /// <summary>Logs out exactly as the recovery accounts do.</summary>
    public void Logout()
    {
        ClickSound.Play();
        EmailManager.LogOutHere();
    }

    // No social login request exists in this build: the buttons only answer the click.
    public void FacebookInit() => ClickSound.Play();

    public void FacebookInitDirect() => ClickSound.Play();

    /// <summary>Once per run: shows the current modal again and reloads the menus through the transit scene.</summary>
    public void FacebookReset()
    {
        if (hasReset)
        {
            return;
        }

        hasReset = true;
        MainUiManager.Live?.ShowModalThenReloadMain(MainUiManager.currentModal);
    }
}
