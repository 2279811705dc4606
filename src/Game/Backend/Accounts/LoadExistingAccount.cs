using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// On the login page after this machine's device login reached a recovery account: the team found there (name,
/// wins and support id), and the choice to load it here or start a new account. It never shows a login id or
/// the device's id: either would let a reader log in as that player.
/// </summary>
public class LoadExistingAccount : Component
{
    public SceneObject? box;
    public Label? existingTeamName;
    public Label? numWins;
    public Label? supportId;
    public Button? loadExistingButton;
    public Button? createNewButton;

    /// <summary>The record of the account a refused device login found, or none when there is nothing to offer.</summary>
    public static PlayerJSON? Offered()
    {
        var manager = PlayFabManager.instance;
        if (manager is null || PlayerJSON.Instance.loginStatus != PlayerJSON.LoginStatus.Failed || !manager.SwitchToFacebookOrEmail())
        {
            return null;
        }

        return manager.GetPlayerJSONFromInfoResultPayload(manager.lastInfoResultPayload);
    }

    public void LoadExisting()
    {
        ClickSound.Play();
        PlayFabManager.instance?.SetPlayersLocalDataToLastResult(true);
        PlayerJSON.ReloadFromPlayerPrefs();
        loadExistingButton?.SceneObject.SetActive(false);
        createNewButton?.SceneObject.SetActive(false);
        MainUiManager.SetToScreen(MainUiScreen.Home);
    }

    public void CreateNew()
    {
        ClickSound.Play();
        PlayFabManager.instance?.NewAccount();
        box?.SetActive(false);
    }

    protected override void OnEnable()
    {
        var found = Offered();
        box?.SetActive(found is not null);
        if (found is null)
        {
            return;
        }

        loadExistingButton?.SceneObject.SetActive(true);
        createNewButton?.SceneObject.SetActive(true);
        SetText(existingTeamName, found.username);
        SetText(numWins, found.totalWins.ToString(CultureInfo.InvariantCulture));
        SetText(supportId, PlayFabManager.instance?.PlayFabID ?? string.Empty);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
