/*
 * Enabling the screen starts LoadTournamentList, which fetches what is missing or stale into the
 * static Held object, turns it into rows through TournamentListing and fills the list. A pull on
 * the scroll view sets shouldRefresh, and RefreshList, run from OnUpdate, starts the same routine
 * with forced set once the pointer is let go. The loading field keeps the running routine, so that
 * disabling the screen or another pull can stop it. The version gate and the stream banner read
 * the held settings, so they are drawn again when a load ends.
 */
using System.Collections;
using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tournaments.UI.Entry;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.List;

/// <summary>
/// The first screen of the tournaments: the upcoming tournaments soonest first, the finished ones newest first and
/// the standing cups, each row a card with an open or a play button; around them the live-stream banner, the version
/// gate, pull-to-refresh and the private mode. The list is fetched from the service at most every 15 minutes unless
/// the player pulls to refresh; every other showing rebuilds the rows from the list already held.
/// </summary>
public class GUITournamentListScreen : GUIScreen
{
    public const string ViewedEvent = "TOURNAMENTS_VIEWED";
    public static readonly TimeSpan ReloadAfter = TimeSpan.FromMinutes(15);
    /// <summary>
    /// The window is counted from the service's time: on 20 March the list is asked for from 12
    /// March to 21 April.
    /// </summary>
    public static readonly TimeSpan WindowBefore = TimeSpan.FromDays(8);
    public static readonly TimeSpan WindowAfter = TimeSpan.FromDays(32);

    public GUITournamentList? tournamentList;
    public SceneObject? tournamentListContainer;
    public SceneObject? loadingIndicator;
    public Hub.GUITournamentHubScreen? tournamentHubScreen;
    public int showMaxFinished = 4;
    public int showMaxUpcoming = 4;
    public Dialog? updgradeDialog;
    public RectTransform? refreshTracker;
    public RectTransform? innerRefreshTracker;
    public Transform? completed;
    public List<TournamentRecord> list = [];
    public int completedIndex;
    /// <summary>
    /// The place of the completed element among its siblings, read when a load starts;
    /// completedIndex is added to it when the load ends.
    /// </summary>
    public int initialCompletedIndex;
    public ScrollView? scrollRect;
    public SceneObject? refreshIcon;
    public bool shouldRefresh;
    public Label? streamDescText;
    public Label? streamButtonText;
    public HrefButton? streamButton;
    public SceneObject? streamAnimator;
    public PrivateTournamentBox? privateTournamentBox;

    /// <summary>Where the version gate's dialog goes; the screen itself when none is set.</summary>
    public SceneObject? popups;

    /// <summary>The service; the installed one unless a test gives another.</summary>
    public ITournamentService? service;

    /// <summary>The build number the gate compares; the game's own unless a test gives another.</summary>
    public int buildVersion = LoadApp.BUILD_VERSION;

    public bool betaBuild = LoadApp.IS_BETA;

    public static ref bool ShowedBetaMessage => ref ShowedBetaMessageRun.Value;
    private static readonly RunLocal<bool> ShowedBetaMessageRun = new();

    /// <summary>The list the client holds between loads, with when it was loaded on the service's clock, and the game-wide settings.</summary>
    private static readonly RunLocal<Held> HeldRun = new(() => new Held());

    /// <summary>
    /// Set once and not reset by OnDisable, so showing the same screen object again doesn't count
    /// another view.
    /// </summary>
    private bool counted;
    private bool enabledOnce;
    private Routine? loading;
    private bool pointerWasHeld;

    public IReadOnlyDictionary<string, string> GameSettings => HeldRun.Value.Settings;

    /// <summary>
    /// Looked up again on each read while it is null, then kept, so a service that is installed
    /// late is still found.
    /// </summary>
    public ITournamentService? Service => service ??= Backend.Hosting.BackendServices.Current?.Tournaments;

    /// <summary>Forgets what the run held (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        // A new object takes the old one's place. A load already running took the old object at
        // its start and goes on writing there, not into the new run's.
        HeldRun.Value = new Held();
        ShowedBetaMessage = false;
    }

    protected override void OnEnable()
    {
        enabledOnce = true;
        scrollRect?.OnValueChanged.AddListener(OnScrollRectChange);
        loading = StartRoutine(LoadTournamentList(false));
    }

    protected override void OnDisable()
    {
        scrollRect?.OnValueChanged.RemoveListener(OnScrollRectChange);
        // A load cut short here isn't resumed; the next OnEnable starts another, which uses
        // whatever answers were already stored.
        StopRoutine(loading);
        loading = null;
    }

    protected override void OnUpdate()
    {
        if (enabledOnce && !counted)
        {
            counted = true;
            CountView();
        }

        RefreshList();
    }

    public void CountView()
    {
        var player = PlayerJSON.Instance;
        player.totalTournamentScreenViews++;
        player.SaveToPlayerPrefs(true, false, false);
        int count = player.totalTournamentScreenViews;
        // The first, second and tenth views log an event of their own besides the plain one: the
        // tenth logs TOURNAMENTS_VIEWED_X10 and then TOURNAMENTS_VIEWED.
        if (count is 1 or 2 or 10)
        {
            AnalyticsManager.Instance.LogEvent(ViewedEvent + "_X" + count.ToString(CultureInfo.InvariantCulture), GetLoggingVars());
        }

        AnalyticsManager.Instance.LogEvent(ViewedEvent, GetLoggingVars());
        UpdateStream();
    }

    public static string[] GetLoggingVars() => EconomyAnalytics.Parameters();

    public void OnScrollRectChange(System.Numerics.Vector2 _)
    {
        if (PointerHeld() && refreshTracker is not null && innerRefreshTracker is not null)
        {
            // Judged only while the pointer is held, so scrolling that goes on after the release
            // can't change it. The last value before the release counts: pulling back to a
            // distance of 1.5 or less calls the refresh off.
            shouldRefresh = innerRefreshTracker.Position.Y - refreshTracker.Position.Y > 1.5f;
        }
    }

    /// <summary>Each frame: once the pointer is let go after a pull far enough, the list is fetched again.</summary>
    public void RefreshList()
    {
        bool held = PointerHeld();
        // True only in the one frame where the pointer goes from held to free, which is why
        // pointerWasHeld must be updated on every call, even when nothing is refreshed.
        bool released = pointerWasHeld && !held;
        pointerWasHeld = held;
        if (released && shouldRefresh)
        {
            PullToRefresh();
        }
    }

    public void PullToRefresh()
    {
        refreshIcon?.SetActive(true);
        // Cleared at once, so that the next release doesn't fetch again without a new pull.
        shouldRefresh = false;
        // The load about to start reads this place as its base, so the last offset must be undone
        // first. With base 1 and completedIndex 3 the element stands at 4; left there, the same
        // offset would move it to 7.
        completed?.SetSiblingIndex(initialCompletedIndex);
        // Stops a load still under way, so that two don't fill the same rows.
        StopRoutine(loading);
        loading = StartRoutine(LoadTournamentList(true));
    }

    /// <summary>
    /// Runs over several frames, waiting at each yield for a request. Without a service it skips
    /// the requests and builds the rows from what is held, or an empty list. A failed request
    /// doesn't end it: the loading indicator is still taken away and the rows are still built.
    /// </summary>
    public IEnumerator LoadTournamentList(bool forced)
    {
        initialCompletedIndex = completed?.SiblingIndex ?? 0;
        tournamentListContainer?.SetActive(false);
        loadingIndicator?.SetActive(true);
        var held = HeldRun.Value;
        if (Service is { } client)
        {
            var time = client.GetServerTimeAsync();
            yield return time;
            // Falls back to the game's own clock when the service gives no time, so the age check
            // and the window still work.
            var now = time.Result?.UtcNow ?? GameHost.Clock.GetUtcNow().UtcDateTime;
            // With a list loaded at 12:00, a showing at 12:15 exactly still uses it, and one after
            // that fetches again.
            if (forced || held.Tournaments is null || held.LoadedUtc + ReloadAfter < now)
            {
                var load = client.GetTournamentsAsync(now - WindowBefore, now + WindowAfter);
                yield return load;
                // LoadedUtc moves only together with a new list. After a failure the old rows
                // stay, and their age still counts from the earlier load.
                if (load.Result is { } answer)
                {
                    held.Tournaments = answer.Tournaments;
                    held.LoadedUtc = now;
                }

                var sync = TournamentOperation<TournamentUser>.Start(client.Synchronize);
                yield return sync;
            }

            // Settings don't age as the list does: once some are held, only a forced load asks
            // again. While they are empty, as after a failed request, each load tries anew.
            if (held.Settings.Count == 0 || forced)
            {
                var settings = TournamentOperation<TournamentGameSettings>.Start(client.GetGameSettings);
                yield return settings;
                if (settings.Result is { } given)
                {
                    held.Settings = given.Values;
                }
            }
        }

        // The load's end takes the pull-to-refresh icon away too.
        refreshIcon?.SetActive(false);
        tournamentListContainer?.SetActive(true);
        loadingIndicator?.SetActive(false);
        privateTournamentBox?.SceneObject.SetActive(true);
        // The client keeps the newest answer for each tournament (a sign-up since the list load, say).
        var loaded = (held.Tournaments ?? []).Select(t => Service?.FindTournament(t.Id) ?? t).ToList();
        // The private mode picks tournaments by the entered name; the public one takes the
        // player's points and the beta flag instead. Both keep to the same two limits.
        var rows = PrivateTournamentBox.GoToPrivateTournament
            ? TournamentListing.Private(loaded, PrivateTournamentBox.TournamentName, showMaxUpcoming, showMaxFinished)
            : TournamentListing.Public(loaded, PlayFabLeaderboard.TournamentPoints, betaBuild, showMaxUpcoming, showMaxFinished);
        list = [.. rows.List];
        completedIndex = rows.CompletedIndex;
        tournamentList?.InitializeList(list);
        tournamentList?.RefreshList();
        if (completed is not null)
        {
            completed.Owner.SetActive(rows.HasFinished);
            completed.SetSiblingIndex(completedIndex + initialCompletedIndex);
        }

        ToggleUpgradeMessage();
        UpdateStream();
        // The routine has run to its end, so there is nothing left for OnDisable or a pull to
        // stop.
        loading = null;
    }

    /// <summary>The private tournaments of a name, for the private box's check.</summary>
    public (List<TournamentRecord> Upcoming, List<TournamentRecord> Finished) GetPrivateTournaments(string? name) =>
        TournamentListing.PrivateTournaments(Service is null ? null : HeldRun.Value.Tournaments, name, showMaxUpcoming, showMaxFinished);

    /// <summary>
    /// A missing setting is logged and read as empty text, so callers get no null for it.
    /// </summary>
    public string GetCustomProperty(string name)
    {
        if (HeldRun.Value.Settings.TryGetValue(name, out var value))
        {
            return value;
        }

        Log.Info("GUITournamentListScreen: GetCustomProperty(" + name + "): ERROR: no such setting");
        return string.Empty;
    }

    public void ToggleUpgradeMessage()
    {
        var gate = VersionGates.Check(buildVersion, HeldRun.Value.Settings);
        // Only NotYetAvailable is silenced by ShowedBetaMessage. UpdateNeeded isn't, so that
        // notice comes up again after each load.
        if (gate == VersionGate.Open || (gate == VersionGate.NotYetAvailable && ShowedBetaMessage))
        {
            return;
        }

        string body = gate == VersionGate.UpdateNeeded ? GetCustomProperty("min_version_msg")
            : betaBuild ? "Play in these beta tournaments and report any bugs on Discord. "
            : GetCustomProperty("max_version_msg");
        var template = App.UI.MainUiPrefabs.From(Engine).dialogPrefab;
        // Without a template the notice is only logged, and the list stays usable.
        if (template is null)
        {
            Log.Error("GUITournamentListScreen: no dialog template for the version notice");
            return;
        }

        var localization = Engine.Localization;
        updgradeDialog = Engine.Resources.Instantiate(template, (popups ?? SceneObject).Transform).GetComponent<Dialog>();
        updgradeDialog?.Setup(SceneObject, localization.Translate("Tournaments").ToUpperInvariant(), body, localization.Translate("OK").ToUpperInvariant(), string.Empty, false, false, 0);
    }

    /// <summary>
    /// In a beta build OK closes the notice and remembers that it was shown; the flag is static, so
    /// another screen object sees it too, until ResetForNewRun. In other builds OK leaves the
    /// screen through the scene loader.
    /// </summary>
    public void DialogOkOnClick()
    {
        if (betaBuild)
        {
            ShowedBetaMessage = true;
            updgradeDialog?.Close();
            return;
        }

        // Stored before the scene loader starts, while the active scene is still the one being
        // left.
        SceneChanger.prevScene = Engine.Scenes.ActiveSceneName;
        SceneLoader.LoadSceneLoader();
    }

    public void UpdateStream()
    {
        var settings = HeldRun.Value.Settings;
        var banner = Stream(settings, Engine.Localization.Translate);
        SetText(streamDescText, banner.Description);
        SetText(streamButtonText, banner.Caption);
        streamButton?.SetUrl(banner.Address);
        streamAnimator?.SetActive(banner.Live);
    }

    /// <summary>The live-stream banner the settings announce: the stream's own texts while "stream_on" is true in any case, else the standing invitation.</summary>
    public static (bool Live, string Description, string Caption, string Address) Stream(IReadOnlyDictionary<string, string> settings, Func<string, string> translate)
    {
        string Setting(string name) => settings.TryGetValue(name, out var value) ? value : string.Empty;
        // A missing "stream_on" reads as empty and so counts as off, while "True" or "TRUE" counts
        // as on. With no settings held yet, the banner is therefore the standing invitation with
        // an empty address.
        return Setting("stream_on").ToLowerInvariant() == "true"
            ? (true, Lines(Setting("stream_desc")), Lines(Setting("stream_button_text")), Setting("stream_url"))
            : (false, translate("Watch live matches"), "Twitch", Setting("default_stream_url"));
    }

    public void OpenTournamentHubScreen(TournamentRecord tournament)
    {
        // Checked before this screen is hidden, so the player isn't left with neither screen.
        if (tournamentHubScreen is null)
        {
            return;
        }

        SceneObject.SetActive(false);
        // The hub is given its tournament before it is made active, so it already has the record
        // when it appears.
        tournamentHubScreen.Open(tournament);
        tournamentHubScreen.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Turns a written backslash followed by n into a real line break, so a setting kept on one
    /// line can show several.
    /// </summary>
    private static string Lines(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private bool PointerHeld() => Engine.Input.IsPointerHeld;

    /// <summary>
    /// Tournaments is null until a first list has arrived, which makes LoadTournamentList fetch
    /// whatever the time. Settings starts empty rather than null, so the gate and the banner can
    /// look things up before any load.
    /// </summary>
    private sealed class Held
    {
        public IReadOnlyList<TournamentRecord>? Tournaments;
        public DateTime LoadedUtc;
        public IReadOnlyDictionary<string, string> Settings = new Dictionary<string, string>();
    }
}
