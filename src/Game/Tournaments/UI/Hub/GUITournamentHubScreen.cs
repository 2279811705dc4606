using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// One tournament's screen and the game's end of the service's hub: while shown, the hub of its tournament is
/// connected with this screen as its target, polled once a second, and every hub event fanned out to the panels in
/// list order. A hub that has not come up after <see cref="ConnectTimeout"/> is reported in the error box and connected
/// again every <see cref="ReconnectEvery"/> while the screen stays shown.
/// </summary>
public class GUITournamentHubScreen : GUIScreen, ITournamentHubCallbacks
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);
    public static readonly TimeSpan ReconnectEvery = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1);
    public const string ConnectFailedText = "Could not connect to the tournament.";

    public long initializedTournamentId;
    public bool isInitialized;
    public ITournamentHubController? tournamentHubController;
    public List<GUITournamentComponent?> hubGuiComponents = [];
    public SceneObject? loadingIndicator;
    public List<SceneObject?> disableWhileLoading = [];
    public GUIErrorController? errorBox;

    public ITournamentService? service;

    private readonly WaitSeconds waitPoll = new((float)PollEvery.TotalSeconds);
    private Routine? keeping;
    private HubState? lastState;

    public bool IsInitialized => isInitialized;

    public ITournamentService? Service => service ??= Backend.Hosting.BackendServices.Current?.Tournaments;

    /// <summary>The tournament shown: the hub's record once it is up, else what the client last loaded.</summary>
    public TournamentRecord? Tournament => tournamentHubController?.Tournament ?? Service?.FindTournament(initializedTournamentId);

    /// <summary>Chooses the tournament the next showing connects to; 0 when the client does not know it.</summary>
    public void Initialize(long tournamentId) =>
        initializedTournamentId = Service?.FindTournament(tournamentId) is not null ? tournamentId : 0;

    /// <summary>Chooses the tournament and, when the screen is already shown, connects to it at once.</summary>
    public void Open(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        Initialize(tournament.Id);
        if (IsActiveAndEnabled)
        {
            Show();
        }
    }

    /// <summary>Shows the loading state and connects the hub of the tournament with this screen as its target.</summary>
    public void Initialize(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        initializedTournamentId = tournament.Id;
        isInitialized = false;
        tournamentHubController = null;
        errorBox?.HideError();
        loadingIndicator?.SetActive(true);
        foreach (var panel in Panels())
        {
            panel.SceneObject.SetActive(false);
        }

        foreach (var item in disableWhileLoading)
        {
            item?.SetActive(false);
        }

        StopRoutine(keeping);
        keeping = StartRoutine(Keeping(tournament.Id));
        Service?.ConnectHub(tournament.Id, this);
    }

    public void BindData(TournamentRecord tournament)
    {
        foreach (var panel in Panels())
        {
            panel.BindData(tournament);
        }
    }

    public void ReinitializeComponent(int index)
    {
        if (isInitialized && tournamentHubController is { Tournament: { } tournament } controller && index >= 0 && index < hubGuiComponents.Count && hubGuiComponents[index] is { } panel)
        {
            panel.Initialize(tournament);
            panel.OnHubInitialized(controller);
        }
    }

    public void ReinitializeComponent(GUITournamentComponent panel)
    {
        int index = hubGuiComponents.IndexOf(panel);
        if (index >= 0)
        {
            ReinitializeComponent(index);
        }
    }

    public void ReinitializeAllComponents()
    {
        for (int index = 0; index < hubGuiComponents.Count; index++)
        {
            ReinitializeComponent(index);
        }
    }

    public void OnInitialized(ITournamentHubController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.Tournament is not { } tournament || controller.TournamentId != initializedTournamentId || !IsActiveAndEnabled)
        {
            return;
        }

        tournamentHubController = controller;
        foreach (var panel in Panels())
        {
            panel.Initialize(tournament);
            panel.SceneObject.SetActive(true);
            panel.OnHubInitialized(controller);
        }

        foreach (var item in disableWhileLoading)
        {
            item?.SetActive(true);
        }

        loadingIndicator?.SetActive(false);
        errorBox?.HideError();
        lastState = controller.State;
        foreach (var panel in Panels())
        {
            panel.OnHubStatusChanged(controller.State);
        }

        BindData(tournament);
        isInitialized = true;
    }

    public void OnHubStatusChanged(HubState state)
    {
        // The hub repeats its state right after it comes up; the panels had it from the initialisation already.
        if (!isInitialized || state == lastState)
        {
            return;
        }

        lastState = state;

        foreach (var panel in Panels())
        {
            panel.OnHubStatusChanged(state);
        }
    }

    public void OnHubMatchStatusChanged(HubMatchState state)
    {
        foreach (var panel in Panels())
        {
            panel.OnHubMatchStatusChanged(state);
        }
    }

    public void OnHubMatchUpdate()
    {
        foreach (var panel in Panels())
        {
            panel.OnHubMatchUpdate();
        }
    }

    public void OnTournamentUpdate()
    {
        if (isInitialized && tournamentHubController?.Tournament is { } tournament)
        {
            BindData(tournament);
        }
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable()
    {
        StopRoutine(keeping);
        keeping = null;
        isInitialized = false;
        tournamentHubController = null;
        if (Service is { IsInitialized: true } client)
        {
            client.DisconnectHub();
        }
    }

    private void Show()
    {
        if (Service?.FindTournament(initializedTournamentId) is { } tournament)
        {
            Initialize(tournament);
        }
    }

    /// <summary>
    /// While shown: polls the connected hub once a second; before it comes up, waits out the time-out, reports it, and
    /// connects again at the reconnect pace.
    /// </summary>
    private IEnumerator Keeping(long tournamentId)
    {
        var waited = TimeSpan.Zero;
        var limit = ConnectTimeout;
        while (true)
        {
            yield return waitPoll;
            if (isInitialized)
            {
                if (Service?.Hub is { IsConnected: true } hub && hub.TournamentId == tournamentId)
                {
                    hub.Poll();
                }

                continue;
            }

            waited += PollEvery;
            if (waited < limit)
            {
                continue;
            }

            errorBox?.ShowError(Engine.Localization.Translate(ConnectFailedText));
            waited = TimeSpan.Zero;
            limit = ReconnectEvery;
            Service?.ConnectHub(tournamentId, this);
        }
    }

    private IEnumerable<GUITournamentComponent> Panels()
    {
        foreach (var panel in hubGuiComponents)
        {
            if (panel is not null)
            {
                yield return panel;
            }
        }
    }
}
