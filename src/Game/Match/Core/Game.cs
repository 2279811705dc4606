using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Online;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// The controller of the match scene "GamePlay". It owns the camera, the local input and the view set, and at most
/// one live match (a <see cref="GameContext"/>). The match-start controller decides how a match starts and calls
/// <see cref="StartGame"/>; from then on the controller advances the context every frame, binds the camera, input
/// and views once the simulation reports the start, and tears the match down in <see cref="StopGame"/>.
/// It keeps the runners it started (the framework keeps no list), feeds each runner's events to the scene's one
/// dispatcher, and gives each runner a scene object under which its views live.
/// </summary>
public sealed partial class Game : Component
{
    public const string SceneName = "GamePlay";

    private const int PresenceHidden = 1;
    private const int PresencePlaying = 3;

    private readonly List<RunnerEntry> _runners = new();
    private GameContext? _gameContext;
    private GameCamera? _camera;
    private GameInput? _input;
    private GameGUI? _gui;

    /// <summary>The parent of the scene's field layouts.</summary>
    public SceneObject? _fields;

    public GameMatchmaking? gameMatchmaking;

    /// <summary>The crowd noise, switched on when a game starts.</summary>
    public SceneObject? gameNoise;

    public GameCamera? Camera => _camera;

    public GameInput? Input => _input;

    public GameGUI? GUI => _gui;

    /// <summary>The live match, if one runs.</summary>
    public GameContext? Context => _gameContext;

    /// <summary>Every event of every runner of the scene passes here on its way to the relays.</summary>
    public EventDispatcher Dispatcher { get; } = new();

    /// <summary>The runners started in this scene and not yet shut down.</summary>
    public IEnumerable<SessionRunner> Runners => _runners.Select(r => r.Runner);

    /// <summary>Starts a match. Refused, touching nothing, while a match runs; false also when no runner could start.</summary>
    public bool StartGame(GameInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        GameLog.Info("Game.StartGame()");
        // Asked before anything is shut down: a refused second start must leave the running match alone.
        if (_gameContext != null)
        {
            GameLog.Error("Another match in progress!");
            return false;
        }

        if (ShutdownAllRunners())
        {
            GameLog.Error("Game.StartGame(): active runners were found while starting a new game; they were shut down");
            AnalyticsManager.Instance.LogEvent("NEW_GAME_ACTIVE_RUNNER_FOUND");
        }

        if (info.GameConfig != null)
        {
            InitializeField(info.GameConfig.FieldSettings.Id.Id.ToString(CultureInfo.InvariantCulture));
        }

        var context = new GameContext(this, info);
        if (context.Runner == null)
        {
            context.Deinitialize(false);
            return false;
        }

        _gameContext = context;
        context.OnGameStarted += OnGameStarted;
        SessionBase session = context.Runner.Session;
        session.GameStarted += game => _gameContext?.OnGameStart(game);
        session.PollInput += poll =>
        {
            if (_input != null) _input.PollInput(poll);
            else GameInput.AnswerEmpty(poll);
        };
        session.GameResynced += game => _gameContext?.OnGameStartFromSnapshot(game);
        if (info.NetworkClient is RelayInputSource link)
        {
            session.EventRaised += e => LogOnlineEnd(session, link, e);
            int logged = 0;
            session.UpdateView += s =>
            {
                // A line every 10 s of verified play: long runs driven by scripts follow the match by it.
                int tens = s.VerifiedFrame.Number / (10 * s.Config.UpdateFPS);
                if (tens <= logged) return;
                logged = tens;
                GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"online match verified {tens * 10} s"));
            };
        }
        // The simulation queues no debug shapes this build draws, so the view update has nothing to do.
        session.UpdateView += _ => { };
        WatchStoredReplay();
        AnalyticsManager.Instance.LogEvent("NEW_GAME_StartGame()");
        LogFieldLogo();
        gameNoise?.SetActive(true);
        return true;
    }

    /// <summary>Ends the match view: services unbound, the context torn down with its runner, the room left.</summary>
    public void StopGame()
    {
        EndContext();
        Darevev.Services.Matchmaking?.Leave();
    }

    /// <summary>
    /// Goes on with the match over a new link to the same room: the old context goes with its runner and views, the
    /// room is kept, and the new start rebuilds the match from the relay's history as a rejoin does.
    /// </summary>
    public bool ResumeOnNewLink(GameInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        EndContext();
        return StartGame(info);
    }

    private void EndContext()
    {
        _gui?.ClearContext();
        _input?.ClearContext();
        _camera?.ClearContext();
        if (_gameContext != null)
        {
            _gameContext.Events.OnGameplayReady -= OnGameplayReady;
            _gameContext.Events.OnGameplayReady -= OnGameplayLateJoin;
            _gameContext.Events.OnReplay -= OnReplay;
            _gameContext.Deinitialize(false);
            _gameContext = null;
        }
    }

    public void SetContext(GameContext context)
    {
        _camera?.SetContext(context);
        _input?.SetContext(context);
        _gui?.SetContext(context);
    }

    public void ClearContext()
    {
        _gui?.ClearContext();
        _input?.ClearContext();
        _camera?.ClearContext();
    }

    /// <summary>The live figure views: the register's own list, or a new empty one without a match.</summary>
    public List<Player> GetPlayers() => _gameContext?.Register?.ActivePlayers ?? new List<Player>();

    public Orb? GetOrb() => (_gameContext ?? throw new InvalidOperationException("Game.GetOrb: there is no match")).Register?.Orb;

    /// <summary>Whether the team is the local player's; team 0 when the local player has no seat.</summary>
    public bool TeamIsLocalPlayers(int team) => TeamIsLocalPlayers(_gameContext, team);

    /// <summary>Whether the team is the local player's in the given context; team 0 when there is no seat to tell.</summary>
    public static bool TeamIsLocalPlayers(GameContext? live, int team)
    {
        if (live is not { HasRunner: true } context) return team == 0;
        EntityRef seat = context.PredictedFrame.GetGhost(context.LocalPlayer);
        if (!seat.IsValid) return team == 0;
        return team == context.GetGameplay().FindTeamByPlayerGhost(seat);
    }

    /// <summary>Shows exactly the field layouts of the given field settings and hides all others.</summary>
    public void InitializeField(string fieldSettingsGuid)
    {
        if (_fields == null) return;
        foreach (var field in _fields.GetComponentsInChildren<Field>(includeInactive: true))
        {
            var data = field.GetComponent<FieldMapData>();
            bool show = data != null && data.FieldSettingsId == fieldSettingsGuid;
            field.SceneObject.SetActive(show);
            if (show && data!.Layout != null) _camera?.PlaceRig(data.Layout.Camera, field.SceneObject, data.Layout.Background);
            if (show && data!.Layout != null && MatchServices.Of(Engine).Assets.FindByPath<FieldSettings>(data.Layout.FieldSettings) is { } pitch)
            {
                GameAnnouncerManager.Instance?.SetGoals(pitch);
            }
        }
    }

    public void LogFieldLogo()
    {
        try
        {
            if (GamePlaySetup.Instance.GoToTutorial) return;
            string name = GameHost.Storage.GetString("FIELD_LOGO_NAME");
            if (name.Length > 1) AnalyticsManager.Instance.LogEvent("FIELD_LOGO_" + name);
        }
        catch (Exception)
        {
            // Logo analytics never stop a match.
        }
    }

    /// <summary>Starts a runner of this scene: it gets a scene object for its views, and its events go to the dispatcher.</summary>
    public SessionRunner StartRunner(SessionStartParameters parameters, string clientId)
    {
        // A relay link starts its session itself, from the relay's welcome.
        var runner = parameters.NetworkClient is RelayInputSource relay ? relay.StartRunner(parameters, clientId) : SessionRunner.Start(parameters, clientId);
        // What the intro promises is this match's limit from its first frame, not the last match's.
        if (parameters.RuntimeConfig is RuntimeConfig config && parameters.Assets?.Find<GameplaySettings>(config.GameplaySettings.Id) is GameplaySettingsDuel duel)
        {
            Player.GameplaySettings = duel;
        }

        var holder = new SceneObject("Runner " + runner.Id, Engine);
        runner.Session.EventRaised += Dispatcher.Raise;
        _runners.Add(new RunnerEntry(runner, holder));
        return runner;
    }

    /// <summary>The scene object of a runner of this scene.</summary>
    public SceneObject RunnerObject(SessionRunner runner)
    {
        foreach (var entry in _runners)
        {
            if (ReferenceEquals(entry.Runner, runner)) return entry.Object;
        }

        throw new InvalidOperationException("Game.RunnerObject: the runner " + runner.Id + " was not started by this scene");
    }

    /// <summary>Shuts a runner down; its scene object goes with it.</summary>
    public void ShutdownRunner(SessionRunner runner)
    {
        runner.Shutdown();
        for (int i = _runners.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_runners[i].Runner, runner)) continue;
            SceneObject.Destroy(_runners[i].Object);
            _runners.RemoveAt(i);
        }
    }

    /// <summary>Shuts every runner of the scene down; true when one was still running.</summary>
    public bool ShutdownAllRunners()
    {
        bool active = false;
        foreach (var entry in _runners.ToArray())
        {
            active |= entry.Runner.IsRunning;
            ShutdownRunner(entry.Runner);
        }

        return active;
    }

    protected override void OnCreate()
    {
        Player.RegisteredPlayers = 0;
        _camera = Engine.FindObjectOfType<GameCamera>(includeInactive: true);
        _input = new GameInput();
        _gui = Engine.FindObjectOfType<GameGUI>(includeInactive: true);
        _gui?.Initialize(this);
        InitializeReplayView();
    }

    protected override void OnStart()
    {
        if (MatchmakingBox.Instance is { } box) box.Game = this;
        gameMatchmaking?.StartTheMatch();
    }

    protected override void OnUpdate()
    {
        _gameContext?.Tick();
        TickStoredReplay();
        _camera?.Tick();
        _gui?.Tick();
        _replayView?.Tick();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) StartRoutine(RestoreAfterResume());
    }

    protected override void OnDestroy()
    {
        if (_gameContext != null)
        {
            _gameContext.Deinitialize(true);
            _gameContext = null;
        }

        foreach (var entry in _runners) entry.Runner.Shutdown();
        _runners.Clear();
        Darevev.Services.Matchmaking?.Leave();
    }

    // Friends see a player in a match as playing, and as away when the match scene goes.
    protected override void OnEnable() => Darevev.Services.Chat?.SetOnlineStatus(PresencePlaying);

    protected override void OnDisable() => Darevev.Services.Chat?.SetOnlineStatus(PresenceHidden);

    private IEnumerator RestoreAfterResume()
    {
        yield return new WaitRealSeconds(0.5f);
        if (_gameContext?.EntityUpdater is { IsAlive: true } updater) updater.Restore();
    }

    private void OnGameStarted(GameContext context, bool isReconnected)
    {
        GameLog.Info("Game.OnGameStarted()");
        context.OnGameStarted -= OnGameStarted;
        SetContext(context);
        if (_gameContext?.Info?.ReplayFile == null) context.Events.Subscribe(OnReplay);
        if (isReconnected)
        {
            context.Events.Subscribe(OnGameplayLateJoin);
            object? game = context.Runner?.Session;
            context.Events.OnEventGameplayWarmup(new EventGameplayWarmup { Game = game });
            context.Events.OnEventGameplayReady(new EventGameplayReady { Game = game });
            context.Events.OnEventGameplayStarted(new EventGameplayStarted { Game = game });
        }
        else
        {
            context.Events.Subscribe(OnGameplayReady);
        }

        GameAnnouncerManager.Instance?.GameStarted();
        LoadApp.SetGameFramerateFromSettings();
    }

    // Every program of a room names the same verified tick and checksum for the end of the match.
    private static void LogOnlineEnd(SessionBase session, RelayInputSource relay, Quillon.Lockstep.Events.FrameEvent e)
    {
        if (e is not EventGameplayFinished { IsVerified: true }) return;
        int desyncs = relay.ReportedDesyncs.Count;
        GameLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"online match finished: tick={session.VerifiedFrame.Number} checksum={session.VerifiedFrame.CalculateChecksum():X16} desyncs={desyncs}"));
    }

    private void OnGameplayReady(EventGameplayReady e) => MatchmakingBox.Instance?.GameStarted();

    private void OnGameplayLateJoin(EventGameplayReady e) => MatchmakingBox.Instance?.GameReconnected();

    private readonly record struct RunnerEntry(SessionRunner Runner, SceneObject Object);
}
