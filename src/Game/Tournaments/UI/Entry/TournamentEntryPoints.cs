using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Tournaments.UI.List;

namespace Quillon.Game.Tournaments.UI.Entry;

/// <summary>The menu's way to the tournaments: it records whether the player heads for the public or the private ones.</summary>
public class TournamentButton : Component
{
    public bool isPrivate;

    public void OnClick() => PrivateTournamentBox.GoToPrivateTournament = isPrivate;
}

/// <summary>The dot on the menu's tournament button, shown to a player with trophies enough until he first opens the list.</summary>
public class TournamentAlertIcon : Component
{
    public SceneObject? icon;
    public int reqTrophies;

    public static bool Shows(int totalTrophies, int reqTrophies, int listViews) => totalTrophies >= reqTrophies && listViews < 1;

    protected override void OnEnable()
    {
        var player = PlayerJSON.Instance;
        icon?.SetActive(Shows(player.GetTotalTrophies(), reqTrophies, player.totalTournamentScreenViews));
    }
}

/// <summary>
/// The private-tournament box of the list: the player types a private tournament's name (always in capitals; the
/// list compares it in lower case); a name with tournaments is kept for the run and in the settings and the scene
/// opens again on that name's tournaments.
/// </summary>
public class PrivateTournamentBox : Component
{
    public static ref bool GoToPrivateTournament => ref GoToPrivateRun.Value;
    private static readonly RunLocal<bool> GoToPrivateRun = new();

    public static ref string? TournamentName => ref TournamentNameRun.Value;
    private static readonly RunLocal<string?> TournamentNameRun = new();

    public SceneObject? infoBox;
    public SceneObject? enterBox;
    public InputField? submitNameInputField;
    public Label? invalid;
    public GUITournamentListScreen? guiTournamentListScreen;

    private bool started;

    public bool NameIsValid(string? n)
    {
        if (string.IsNullOrEmpty(n) || guiTournamentListScreen is null)
        {
            return false;
        }

        var (upcoming, finished) = guiTournamentListScreen.GetPrivateTournaments(n);
        return upcoming.Count + finished.Count > 0;
    }

    public void EnterOnClick()
    {
        infoBox?.SetActive(false);
        enterBox?.SetActive(true);
        if (submitNameInputField is not null)
        {
            submitNameInputField.Text = PlayerSettingsJSON.Instance.privateTournamentName;
        }
    }

    public void SubmitNameInputFieldOnEdit()
    {
        Capitals();
        invalid?.SceneObject.SetActive(false);
    }

    public void SubmitNameOnClick()
    {
        if (guiTournamentListScreen?.Service is null)
        {
            return;
        }

        string name = submitNameInputField?.Text ?? string.Empty;
        if (!NameIsValid(name))
        {
            invalid?.SceneObject.SetActive(true);
            return;
        }

        TournamentName = name;
        var settings = PlayerSettingsJSON.Instance;
        settings.privateTournamentName = name;
        settings.SaveToPlayerPrefs(true, false, false);
        Engine.Scenes.LoadScene(TournamentsScene.SceneName);
    }

    protected override void OnEnable()
    {
        // The box is built hidden and the list shows it once its list is loaded: the first showing decides whether it stays.
        if (started)
        {
            return;
        }

        started = true;
        infoBox?.SetActive(false);
        enterBox?.SetActive(false);
        if (GoToPrivateTournament && (TournamentName is null || !NameIsValid(TournamentName)))
        {
            infoBox?.SetActive(true);
            invalid?.SceneObject.SetActive(false);
            return;
        }

        SceneObject.Destroy(SceneObject);
    }

    protected override void OnFixedUpdate() => Capitals();

    private void Capitals()
    {
        if (submitNameInputField is { } field && field.Text != field.Text.ToUpperInvariant())
        {
            field.Text = field.Text.ToUpperInvariant();
        }
    }
}

/// <summary>Puts the tournament entry point's parts on a menu button.</summary>
public static class TournamentEntry
{
    /// <summary>Total trophies from which the home button's dot may show.</summary>
    public const int AlertTrophies = 0;

    /// <summary>The home screen's public tournament button: it heads for the public list, with the dot until the list was first opened.</summary>
    public static void AttachHomeButton(SceneObject root, string path)
    {
        var node = Quillon.Engine.Layouts.LayoutLibrary.Node(root, path);
        var button = node.AddComponent<TournamentButton>();
        Quillon.Engine.Layouts.LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(button.OnClick);
        var alert = node.AddComponent<TournamentAlertIcon>();
        alert.icon = Quillon.Engine.Layouts.LayoutLibrary.Node(root, path + "/Dot");
        alert.reqTrophies = AlertTrophies;
    }
}

/// <summary>
/// The caption of a tournament game in the match HUD and in its replays: the tournament's name, or the round
/// ("QUALIFIERS R2 / 5" in the first phase, the bracket round and game elsewhere, "PRACTICE" in practice). A caption
/// that cannot be made leaves the authored text.
/// </summary>
public class TournamentNameBox : Component
{
    public const string TournamentIdKey = "t_id";
    public const string TournamentMatchIdKey = "t_mid";

    public Label? label;
    public bool showName;
    public bool showRound;

    /// <summary>The service the room's tournament is looked up in; the installed one unless a test gives another.</summary>
    public Quillon.Services.Tournaments.ITournamentService? service;

    protected override void OnEnable()
    {
        if (label is not null && Caption() is { } caption)
        {
            label.Text = caption;
        }
    }

    public string? Caption()
    {
        var replay = GameWatchReplaySetup.Instance;
        if (replay.WatchReplay && replay.TournamentName.Length > 0)
        {
            return showName ? replay.TournamentName
                : !showRound ? null
                : replay.PhaseId == 1 ? Qualifier(replay.RoundId, replay.PhaseRoundsCount)
                : replay.BracketRoundName.Length > 0 ? replay.BracketRoundName.ToUpperInvariant() + " G" + (replay.MatchIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "BRACKETS";
        }

        if (showRound && (GamePlaySetup.Instance.PracticeGame || (global::Darevev.Services.Team?.IsCustomGame ?? false)))
        {
            return "PRACTICE";
        }

        var properties = global::Darevev.Services.Realtime?.Client?.CurrentRoom?.Properties;
        if (properties is null || !Long(properties, TournamentIdKey, out long tournamentId) || tournamentId <= 0 || !Long(properties, TournamentMatchIdKey, out long matchId))
        {
            return null;
        }

        var client = service ?? Backend.Hosting.BackendServices.Current?.Tournaments;
        var tournament = client?.FindTournament(tournamentId);
        if (showName)
        {
            return tournament is null ? string.Empty : TournamentCard.FormattedName(tournament);
        }

        if (!showRound || tournament is null || client!.FindMatch(tournamentId, matchId) is not { } match)
        {
            return showRound && tournament is not null ? "BRACKETS" : null;
        }

        return match.PhaseId == 1 ? Qualifier(match.RoundId, tournament.FindPhase(match.PhaseId)?.Rounds.Count ?? 0) : "BRACKETS";
    }

    private static string Qualifier(int roundId, int rounds) =>
        "QUALIFIERS R" + roundId.ToString(System.Globalization.CultureInfo.InvariantCulture) + (rounds > 0 ? " / " + rounds.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);

    private static bool Long(Quillon.Services.Values.TypedValueMap properties, string key, out long value)
    {
        value = 0;
        if (properties.TryGetValue(key, out var stored) && stored.Kind == Quillon.Services.Values.TypedValueKind.Int64)
        {
            value = stored.AsInt64;
            return true;
        }

        return false;
    }
}
