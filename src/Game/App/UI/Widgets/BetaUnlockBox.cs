using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>
/// The gate in front of the tournaments while they are in beta: a code box until the player has typed the access
/// code (any letter case) or the backend has turned the prompt off; then straight on to the tournaments. The code is
/// the operator's: the title data's "TOURNAMENT_BETA_CODE" (copied into local storage at login), else the
/// environment's QUILLON_TOURNAMENT_BETA_CODE; with neither set no code opens the gate. A wrong code does nothing.
/// </summary>
public class BetaUnlockBox : Component
{
    public const string TournamentsScene = "Tournaments";

    public SceneObject? display;
    public string pref = "TOURNAMENTS_UNLOCKED";
    public string playfabPref = "DONT_SHOW_TOURNAMENT_BETA_PROMPT";

    public const string CodeKey = "TOURNAMENT_BETA_CODE";
    public const string CodeVariable = "QUILLON_TOURNAMENT_BETA_CODE";

    /// <summary>The operator's access code; empty when none is set.</summary>
    public static string AccessCode()
    {
        string stored = GameHost.Storage.GetString(CodeKey).Trim();
        return stored.Length > 0 ? stored : (Environment.GetEnvironmentVariable(CodeVariable) ?? string.Empty).Trim();
    }

    public static bool IsAccessCode(string? code) =>
        !string.IsNullOrWhiteSpace(code) && AccessCode() is { Length: > 0 } expected && string.Equals(code.Trim(), expected, StringComparison.OrdinalIgnoreCase);

    public void UnlockBeta(string code)
    {
        if (!IsAccessCode(code))
        {
            return;
        }

        GameHost.Storage.SetInt(pref, 1);
        GoToTournaments();
    }

    public void GoToTournaments()
    {
        // The menus open on the home screen when the player comes back from the tournaments.
        MainUiManager.currentScreen = MainUiScreen.Home;
        SceneChanger.prevScene = Engine.Scenes.ActiveSceneName;
        Engine.Scenes.LoadScene(TournamentsScene);
    }

    protected override void OnEnable()
    {
        var storage = GameHost.Storage;
        bool open = storage.GetInt(pref) == 1 || storage.GetInt(playfabPref) == 1;
        display?.SetActive(!open);
        if (open)
        {
            GoToTournaments();
        }
    }
}
