using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Clubs;

namespace Quillon.Game.App.UI;

/// <summary>
/// Sets the player's user name: the first time without asking, later after a confirmation. The name loses rich
/// text (and, without VIP, colour codes), an empty name is refused and the bots' names are taken out of use.
/// </summary>
public class EditUsername : Component
{
    public const string ReinstalledKey = "USER_REINSTALLED_GAME";

    public InputField? inputField;
    public SceneObject? Screen_PlayPracticeGame;
    public SceneObject? betaUnlockBox;
    public string newUsername = string.Empty;
    public Dialog? reqDialog;

    public static string RemoveBotNames(string name)
    {
        for (int bot = 1; bot <= 6; bot++)
        {
            if (name == "Bot " + bot)
            {
                return "BOT " + bot + "!";
            }
        }

        return name;
    }

    public IEnumerator FocusInputField()
    {
        yield return new WaitSeconds(0.1f);
        if (inputField is null || (betaUnlockBox?.ActiveInHierarchy ?? false) || inputField.IsFocused || !IsActiveAndEnabled)
        {
            yield break;
        }

        Log.Info("EditUsername.FocusInputField()");
        inputField.Focus();
    }

    /// <summary>The end of typing finishes only a first name; a rename goes through the screen's button.</summary>
    public void OnEndEdit()
    {
        if (string.IsNullOrEmpty(PlayerJSON.Instance.username))
        {
            FinishedEditing();
        }
    }

    public void FinishedEditing()
    {
        var player = PlayerJSON.Instance;
        string typed = (inputField?.Text ?? string.Empty).Trim();
        string candidate = VxUtils.RemoveRichTextFromString(typed);
        if (string.IsNullOrWhiteSpace(VxUtils.RemoveColorsFromString(candidate)))
        {
            return;
        }

        if (string.IsNullOrEmpty(player.username))
        {
            SaveUsername(VxUtils.RemoveColorsFromString(candidate));
        }
        else if (candidate != player.username)
        {
            newUsername = player.IsVip() ? candidate : VxUtils.RemoveColorsFromString(candidate);
            ShowConfirm();
        }
    }

    public void ShowConfirm()
    {
        var localization = Engine.Localization;
        var template = (MainUiManager.Live?.MainUiPrefabs ?? MainUiPrefabs.From(Engine)).dialogPrefab;
        if (template is null || MainUiIcons.instance?.POPUPS is not { } popups)
        {
            Log.Error("EditUsername.ShowConfirm(): no dialog template or popup anchor in this scene");
            return;
        }

        reqDialog = Engine.Resources.Instantiate(template, popups).GetComponent<Dialog>();
        reqDialog?.Setup(SceneObject, localization.Translate("Are you sure?").ToUpperInvariant(),
            "<b>" + VxUtils.EncodeColorsFromString(newUsername) + "</b>", localization.Translate("Yes").ToUpperInvariant(),
            localization.Translate("Cancel").ToUpperInvariant(), false, false, 0);
    }

    public void DialogOkOnClick()
    {
        CloseDialog();
        SaveUsername(newUsername);
    }

    public void DialogCancelOnClick() => CloseDialog();

    public void SaveUsername(string name)
    {
        var player = PlayerJSON.Instance;
        if (!string.IsNullOrEmpty(player.username) && player.username != name)
        {
            player.usernameNumChanges++;
        }

        name = RemoveBotNames(name);
        player.username = name;
        PlayFabManager.instance?.UpdateDisplayName(name);
        ClickSound.Play();
        AnalyticsManager.Instance.LogEvent("SET_USERNAME");
        player.SaveToPlayerPrefs(true, false, false);
        bool played = player.totalWins + player.totalLosses + player.totalTies + player.totalPractices != 0;
        if (played)
        {
            ShowScreen(MainUiScreen.Home);
        }
        else if (Screen_PlayPracticeGame is not null)
        {
            // The practice page takes the name panel's place.
            Screen_PlayPracticeGame.SetActive(true);
            SceneObject.SetActive(false);
        }
        else
        {
            ShowScreen(MainUiScreen.PlayPracticeGame);
        }

        Clan.Instance?.UpdateNickname(Clan.NicknameFor(name));
    }

    protected override void OnEnable()
    {
        var player = PlayerJSON.Instance;
        if (inputField is not null && !string.IsNullOrEmpty(player.username))
        {
            inputField.SetTextWithoutNotify(player.username);
        }

        if (GameHost.Storage.GetInt(ReinstalledKey) != 1)
        {
            StartRoutine(FocusInputField());
        }
    }

    // The user-name scene has no menus: the choice is written for "MainUI" and the menus are opened.
    private static void ShowScreen(MainUiScreen screen)
    {
        if (MainUiManager.Live is { } live)
        {
            live.ShowScreen(screen);
            return;
        }

        MainUiManager.currentScreen = screen;
        SceneLoader.LoadSceneLoader();
    }

    private void CloseDialog()
    {
        if (reqDialog is not null)
        {
            SceneObject.Destroy(reqDialog.SceneObject);
            reqDialog = null;
        }
    }
}
