using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Time;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Online;

/// <summary>
/// Drives a relay match without a view: the runner starts from the relay's welcome (rebuilding the present frame
/// for a late joiner), the local player sends his record when the game starts and no input afterwards (an idle
/// human, whose figure the bots take over after 10 s), and every verified frame is looked at, one tick at a time,
/// so every peer names the same tick for the end.
/// </summary>
public sealed class RelayMatchDriver : IRelayMatchRun
{
    /// <summary>Session updates per engine frame: each verifies at most one tick, so a frame can still catch up four.</summary>
    private const int StepsPerFrame = 4;

    private readonly NetCheckGame _game;
    private readonly SimulationModel _model;
    private readonly AssetDatabase _assets;
    private readonly RelayInputSource _source;
    private readonly ConfirmTimes _times = new();
    private OnlineSession? _session;

    public RelayMatchDriver(NetCheckGame game, SimulationModel model, AssetDatabase assets, IServiceClock clock)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _assets = assets ?? throw new ArgumentNullException(nameof(assets));
        _source = new RelayInputSource(game.RelayLink, model, clock);
    }

    public bool Finished { get; private set; }

    public string? Failure { get; private set; }

    public int FinalTick { get; private set; }

    public ulong FinalChecksum { get; private set; }

    public int Desyncs => _source.ReportedDesyncs.Count;

    /// <summary>How long each local input took from its poll to its tick's confirmation, in milliseconds.</summary>
    public IReadOnlyList<double> ConfirmMilliseconds => _times.ConfirmMilliseconds;

    /// <summary>After each update, how many predicted ticks lay beyond the verified one (what a rollback may redo).</summary>
    public IReadOnlyList<int> WindowTicks => _times.WindowTicks;

    /// <summary>The running session, once the relay welcomed this runner.</summary>
    public OnlineSession? Session => _session;

    public void Update(double seconds)
    {
        if (Finished || Failure is not null)
        {
            return;
        }

        if (_session is null)
        {
            _source.Pump();
            if (_source.Refusal is { } refusal)
            {
                Failure = "the relay ended the link: " + refusal;
            }
            else if (!_source.IsConnected)
            {
                Failure = "the relay link closed before the match started";
            }
            else if (_source.IsReady)
            {
                Start();
            }

            return;
        }

        var step = (long)(seconds * 1_000_000 / StepsPerFrame);
        for (var i = 0; i < StepsPerFrame && !Finished; i++)
        {
            _session.UpdateMicroseconds(step);
        }

        _times.Measure(_source, _session);
    }


    private void Start()
    {
        var session = (OnlineSession)_source.StartRunner(new SessionStartParameters
        {
            Model = _model,
            Assets = _assets,
            GameMode = DeterministicGameMode.Online,
            RunnerId = _game.GameID,
        }, _game.PlayerConfig.UserID ?? "").Session;
        session.MaxVerifiedTicksPerUpdate = 1;
        session.PollInput += poll =>
        {
            _times.Polled(poll.Tick);
            poll.SetInput(default(Input));
        };
        session.GameStarted += SendRecord;
        session.GameResynced += SendRecord;
        session.UpdateView += Look;
        _session = session;
    }

    private void SendRecord(SessionBase session)
    {
        // The relay writes the sender's actor number into the last 4 bytes.
        var bytes = RuntimePlayer.ToByteArray(_game.PlayerConfig);
        var message = new byte[bytes.Length + 4];
        bytes.CopyTo(message, 0);
        session.SetPlayerData(session.LocalPlayers[0], message);
    }

    private void Look(SessionBase session)
    {
        var frame = session.VerifiedFrame;
        if (!Finished && frame.HasSingleton<GameplayFields>() && frame.GetSingleton<GameplayFields>().State == EGameplayState.Finished)
        {
            Finished = true;
            FinalTick = frame.Number;
            FinalChecksum = frame.CalculateChecksum();
        }
    }
}
