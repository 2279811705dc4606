using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.UI.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Clubs;
using Quillon.Services.Values;

namespace Quillon.Game.App.UI;

/// <summary>
/// Sets the player's user name: the first time without asking, later after a confirmation. The name loses rich
/// text (and, without VIP, colour codes), an empty name is refused, the bots' names are taken out of use, and the
/// name goes to the backend's display name and the club nickname. A first name leads to the practice page, a
/// rename home.
/// </summary>
public class EditUsername : Component
{
    public const string ReinstalledKey = "USER_REINSTALLED_GAME";
    public const float FocusDelaySeconds = 0.1f;

    public InputField? inputField;
    public SceneObject? Screen_PlayPracticeGame;
    public BetaUnlockBox? betaUnlockBox;
    public string newUsername = string.Empty;
    public Dialog? reqDialog;

    /// <summary>"Bot 1" to "Bot 6" are the bots' names, so a player who types one exactly gets "BOT 1!" to "BOT 6!".</summary>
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

    /// <summary>Opens the keyboard a moment after the screen opens, unless the beta box is in front or the field already takes typing.</summary>
    public IEnumerator FocusInputField()
    {
        yield return new WaitSeconds(FocusDelaySeconds);
        Log.Info("EditUsername.FocusInputField()");
        bool betaBoxShown = betaUnlockBox is { IsActiveAndEnabled: true, display.ActiveInHierarchy: true };
        if (inputField is null || betaBoxShown || inputField.IsFocused || !IsActiveAndEnabled)
        {
            yield break;
        }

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
        string candidate = VxUtils.RemoveRichTextFromString(NameText.Clean(inputField?.Text ?? string.Empty).Trim());
        if (string.IsNullOrWhiteSpace(VxUtils.RemoveColorsFromString(candidate)))
        {
            return;
        }

        if (string.IsNullOrEmpty(player.username))
        {
            SaveUsername(VxUtils.RemoveColorsFromString(candidate));
        }
        else
        {
            // Only a name that would be stored differently is a change worth asking about (and paying for).
            string chosen = player.IsVip() ? candidate : VxUtils.RemoveColorsFromString(candidate);
            if (StoredForm(chosen) == player.username)
            {
                return;
            }

            newUsername = chosen;
            ShowConfirm();
        }
    }

    /// <summary>The name as the record keeps it: without unsafe characters and with the bots' names taken out of use.</summary>
    public static string StoredForm(string name) => RemoveBotNames(NameText.Clean(name).Trim());

    public void ShowConfirm()
    {
        var localization = Engine.Localization;
        CloseDialog();
        reqDialog = Dialog.OpenInPopups(SceneObject, localization.Translate("Are you sure?").ToUpperInvariant(),
            "<b>" + VxUtils.EncodeColorsFromString(newUsername) + "</b>", localization.Translate("Yes").ToUpperInvariant(),
            localization.Translate("Cancel").ToUpperInvariant(), false, 0);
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
        name = StoredForm(name);
        if (!string.IsNullOrEmpty(player.username) && player.username != name)
        {
            player.usernameNumChanges++;
        }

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

    protected override void OnDisable() => CloseDialog();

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
        reqDialog?.Close();
        reqDialog = null;
    }
}
