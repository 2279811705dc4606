using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>
/// The gate in front of the tournaments while they are in beta: a code box until the player has typed one of the
/// two access codes (any letter case) or the backend has turned the prompt off; then straight on to the
/// tournaments. A wrong code does nothing.
/// </summary>
public class BetaUnlockBox : Component
{
    public const string TournamentsScene = "Tournaments";

    public SceneObject? display;
    public string pref = "TOURNAMENTS_UNLOCKED";
    public string playfabPref = "DONT_SHOW_TOURNAMENT_BETA_PROMPT";

    public static bool IsAccessCode(string? code) =>
        code is not null && ShellSettings.Current.TournamentBetaCodes.Contains(code.ToLowerInvariant(), StringComparer.Ordinal);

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
