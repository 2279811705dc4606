using Quillon.Engine;
using Quillon.Game.App.Records;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Time;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Zozaz;

namespace Quillon.Game.Online;

/// <summary>
/// A connection check's match played by the match view itself: once the relay has welcomed this program, the match
/// scene loads for the basketball setup and its match-start controller hands the prepared online game info to
/// <see cref="Zozaz.Game.StartGame"/>. The run watches the view's session: the verified tick that finishes the
/// match and its checksum, what the relay reports, and how long each local input took to its confirmation.
/// </summary>
public sealed class ViewMatchRun : IRelayMatchRun
{
    private readonly GameEngine _engine;
    private readonly RelayInputSource _relay;
    private readonly GameInfo _info;
    private readonly ConfirmTimes _times = new();
    private bool _sceneAsked;
    private SessionBase? _session;

    public ViewMatchRun(NetCheckGame game, GameEngine engine, SimulationModel model, IServiceClock clock)
    {
        ArgumentNullException.ThrowIfNull(game);
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _relay = new RelayInputSource(game.RelayLink, model, clock);
        _info = new GameInfo
        {
            GameMode = DeterministicGameMode.Online,
            GameConfig = game.GameConfig,
            GameID = game.GameID,
            PlayerConfig = game.PlayerConfig,
            NetworkClient = _relay,
        };
    }

    public bool Finished { get; private set; }

    public string? Failure { get; private set; }

    public int FinalTick { get; private set; }

    public ulong FinalChecksum { get; private set; }

    public int Desyncs => _relay.ReportedDesyncs.Count;

    /// <summary>How long each local input took from its poll to its tick's confirmation, in milliseconds.</summary>
    public IReadOnlyList<double> ConfirmMilliseconds => _times.ConfirmMilliseconds;

    /// <summary>After each frame, how many predicted ticks lay beyond the verified one (what a rollback may redo).</summary>
    public IReadOnlyList<int> WindowTicks => _times.WindowTicks;

    public void Update(double seconds)
    {
        if (Finished || Failure is not null) return;
        if (_relay.Refusal is { } refusal)
        {
            Failure = "the relay ended the link: " + refusal;
            return;
        }

        if (!_relay.IsConnected)
        {
            Failure = "the relay link closed";
            return;
        }

        if (!_sceneAsked)
        {
            _relay.Pump();
            if (!_relay.IsReady) return;
            _sceneAsked = true;
            _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);
            GameMatchmaking.PreparedGame = _info;
            _engine.Scenes.LoadScene(Zozaz.Game.SceneName);
            return;
        }

        if (_session is null)
        {
            if (_engine.FindObjectOfType<Zozaz.Game>()?.Context?.Runner?.Session is { } session) Watch(session);
            return;
        }

        _times.Measure(_relay, _session);
    }

    private void Watch(SessionBase session)
    {
        _session = session;
        session.PollInput += poll => _times.Polled(poll.Tick);
        session.EventRaised += e =>
        {
            if (Finished || e is not EventGameplayFinished { IsVerified: true }) return;
            FrameView frame = session.VerifiedFrame;
            Finished = true;
            FinalTick = frame.Number;
            FinalChecksum = frame.CalculateChecksum();
        };
    }
}
