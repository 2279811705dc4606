using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// One running simulation as the views see it: the session runner with the view-side objects of that runner
/// alone (the event relay, the entity register, the entity view updater and, for a live match, the instant-replay
/// manager). Every view reaches the simulation through a context: it reads the predicted frame's read-only face,
/// the gameplay singleton and the participant records here and hears the events through the relay.
/// </summary>
public sealed class GameContext
{
    /// <summary>Ticks of input the provider of a stored replay is made for before it grows.</summary>
    public const int ReplayProviderCapacity = 3600;

    // Champions of the further local players of a watched replay, by local slot; slot 0 is the viewer's own record.
    private static readonly ChampionInfo.Character[] SoccerBotTable =
    [
        ChampionInfo.Character.KickerEvil, ChampionInfo.Character.Runner, ChampionInfo.Character.KickerEvil,
        ChampionInfo.Character.Hoopster, ChampionInfo.Character.Swimmer, ChampionInfo.Character.Kicker,
    ];

    private static readonly ChampionInfo.Character[] BasketballBotTable = [ChampionInfo.Character.Kicker];

    public GameContext(Game game, GameInfo info)
        : this(game, info, null)
    {
    }

    public GameContext(Game game, GameInfo info, SessionRunner? runner)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(info);
        ReplayPlaybackSpeed = 1f;
        LocalPlayer = PlayerRef.None;
        GameLog.Info("GameContext.GameContext() runner:" + (runner?.Id ?? string.Empty));
        Game = game;
        Info = info;
        Edition = GameEdition.Of(game.Engine);
        Events = new Events(game, this);
        Register = new Register();
        Runner = runner ?? CreateRunner(info);
        if (Runner == null) return;

        var updaterObject = new SceneObject(EntityUpdater.ObjectName, game.Engine);
        updaterObject.Transform.SetParent(game.RunnerObject(Runner).Transform, false);
        EntityUpdater = updaterObject.AddComponent<EntityUpdater>();
        EntityUpdater.Initialize(this);
        if (Runner.Session.GameMode == DeterministicGameMode.Replay) return;

        GameLog.Info("GameContext.GameContext() new ReplayManager()");
        Replays = new ReplayManager();
        Replays.Initialize(this);
    }

    /// <summary>The edition this match is played in, the one its client was started with.</summary>
    public GameEdition Edition { get; }

    /// <summary>The local player of this runner; none until player data is sent.</summary>
    public PlayerRef LocalPlayer { get; set; }

    /// <summary>For an instant-replay context: the frame number at which the replay ends.</summary>
    public int EndFrame { get; set; }

    /// <summary>Raised when the simulation reports that this context's game started (true: from a snapshot).</summary>
    public event Action<GameContext, bool>? OnGameStarted;

    /// <summary>Factor on the frame time fed to the session; 0 freezes it while the views keep ticking.</summary>
    public float ReplayPlaybackSpeed { get; set; }

    public Game? Game { get; private set; }

    public GameInfo? Info { get; private set; }

    public Events Events { get; }

    public Register? Register { get; private set; }

    public SessionRunner? Runner { get; private set; }

    public EntityUpdater? EntityUpdater { get; private set; }

    public ReplayManager? Replays { get; private set; }

    /// <summary>The runner's newest frame, read-only.</summary>
    public FrameView PredictedFrame => Runner?.Session.PredictedFrame
        ?? throw new InvalidOperationException("GameContext.PredictedFrame: the context has no runner");

    public bool HasRunner => Runner is { IsRunning: true };

    /// <summary>True only in an instant-replay context: a live runner in replay mode without a stored replay record.</summary>
    public bool IsReplay => HasRunner && Runner!.Session.GameMode == DeterministicGameMode.Replay && Info?.ReplayFile == null;

    /// <summary>True for a spectator, and while a stored replay is watched.</summary>
    public bool IsSpectating
    {
        get
        {
            if (Info is { GameMode: DeterministicGameMode.Replay, ReplayFile: not null }) return true;
            if (!HasRunner || Runner!.Session.LocalPlayers.Count == 0) return false;
            RuntimePlayer? record = PredictedFrame.GetPlayerData(PlayerRef.FromIndex(Runner.Session.LocalPlayers[0]));
            return record?.IsSpectator ?? false;
        }
    }

    /// <summary>
    /// Starts the runner the info asks for: the player count is the room's in a room, else the gameplay settings';
    /// a stored replay plays its own inputs with all of its players local. None, after an error line, when the
    /// gameplay settings seat nobody.
    /// </summary>
    public SessionRunner? CreateRunner(GameInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        GameLog.Info("GameContext.CreateRunner() gameInfo: " + info);
        var game = Game ?? throw new InvalidOperationException("GameContext.CreateRunner: the context has no controller");
        RuntimeConfig config = info.GameConfig ?? throw new InvalidOperationException("GameContext.CreateRunner: the game info has no GameConfig");
        MatchServices match = MatchServices.Of(game.Engine);
        GameplaySettings? gameplay = match.Assets.Find<GameplaySettings>(config.GameplaySettings.Id);
        int settingsPlayers = gameplay?.Players ?? 0;
        if (settingsPlayers < 1)
        {
            GameLog.Error(string.Format(CultureInfo.InvariantCulture, "Wrong player count in GameplaySettings {0}!", config.GameplaySettings.Id));
            return null;
        }

        int players = Darevev.Services.Realtime?.Client is { InRoom: true, CurrentRoom: { } room } ? room.MaxPlayers : settingsPlayers;
        int localPlayers = 1;
        IInputProvider? replayInputs = null;
        if (info.GameMode == DeterministicGameMode.Replay && info.ReplayFile != null)
        {
            replayInputs = GetReplayInputProvider(info.ReplayFile);
            players = info.ReplayFile.SessionConfig.PlayerCount;
            localPlayers = players;
        }

        ReplaySettings replay = match.Assets.Find<GameSettings>(config.GameSettings.Id)?.Replay ?? new ReplaySettings();
        var parameters = new SessionStartParameters
        {
            Model = match.Model,
            RuntimeConfig = config,
            SessionConfig = new SessionConfig(),
            Assets = match.Assets,
            ReplayInputProvider = replayInputs,
            ReplayChecksums = info.ReplayFile?.Checksums,
            GameMode = info.GameMode,
            InitialFrame = 0,
            FrameData = null,
            RunnerId = info.GameID,
            PlayerCount = players,
            LocalPlayerCount = localPlayers,
            RecordingFlags = RecordingFlags.Input,
            NetworkClient = info.NetworkClient,
            InstantReplaySnapshotsPerSecond = Math.Max(0, replay.SnapshotFrequency),
            InstantReplayLength = replay.BufferSize,
            StartTimeout = FP.FromInt(10),
        };
        var runner = game.StartRunner(parameters, info.PlayerConfig?.UserID ?? GameInfo.LocalPlayerId);
        runner.Session.MaxVerifiedTicksPerUpdate = 3;
        return runner;
    }

    /// <summary>The inputs of a stored replay as the session reads them, copied from the record's history.</summary>
    public static IInputProvider GetReplayInputProvider(ReplayRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        RecordedInputs history = record.Inputs;
        var provider = new RecordedInputs(record.SessionConfig.PlayerCount, history.InputSize, ReplayProviderCapacity, growth: 0);
        var tick = new TickInput(history.PlayerCount, history.InputSize);
        for (int t = 1; t <= history.LastTick; t++)
        {
            if (history.TryGetInput(t, tick)) provider.Record(tick);
        }

        return provider;
    }

    /// <summary>Advances the session by this engine frame, then ticks the views and the instant replays.</summary>
    public void Tick()
    {
        if (HasRunner && Game != null)
        {
            double seconds = (double)Game.Time.UnscaledDeltaTime * ReplayPlaybackSpeed;
            Runner!.Session.UpdateMicroseconds((long)Math.Round(seconds * 1_000_000.0));
        }

        if (EntityUpdater is { IsAlive: true } updater && HasRunner)
        {
            updater.UpdateViews(PredictedFrame);
            updater.Tick();
        }

        Replays?.Tick();
    }

    public void OnGameStart(SessionBase game)
    {
        if (!ReferenceEquals(game, Runner?.Session) || game.IsPaused) return;
        GameLog.Info("GameContext.OnGameStart() game: " + game.RunnerId);
        SendPlayerData(game);
        if (OnGameStarted != null)
        {
            GameLog.Info("GameContext.OnGameStart() call OnGameStarted()");
            OnGameStarted(this, false);
        }
    }

    public void OnGameStartFromSnapshot(SessionBase game)
    {
        if (!ReferenceEquals(game, Runner?.Session)) return;
        GameLog.Info("GameContext.OnGameStartFromSnapshot() game: " + game.RunnerId);
        SendPlayerData(game);
        if (OnGameStarted != null)
        {
            GameLog.Info("GameContext.OnGameStartFromSnapshot() call OnGameStarted()");
            OnGameStarted(this, true);
        }
    }

    /// <summary>
    /// Sends the records of this client's local players: the local participant's own in slot 0; in further slots
    /// (a watched replay's) a bot record of the runtime setup, named after its slot. The bots of a live match come
    /// from the start parameters inside the simulation, so a live match sends one record only.
    /// </summary>
    public void SendPlayerData(SessionBase game)
    {
        ArgumentNullException.ThrowIfNull(game);
        IReadOnlyList<int> locals = game.LocalPlayers;
        ChampionInfo.Character[] table = Edition.IsBasketball ? BasketballBotTable : SoccerBotTable;
        for (int i = 0; i < locals.Count; i++)
        {
            int player = locals[i];
            if (i == 0)
            {
                try
                {
                    game.SetPlayerData(player, Message(Info?.PlayerConfig ?? new RuntimePlayer(), i));
                }
                catch (Exception error)
                {
                    GameLog.Error("GameContext.SendPlayerData: " + error.Message);
                    GameLog.Error("GameContext.SendPlayerData: slot " + i + ", player " + player + ", record " + Info?.PlayerConfig?.UserID);
                }

                if (!IsReplay) LocalPlayer = PlayerRef.FromIndex(player);
                continue;
            }

            try
            {
                int index = i;
                if (index > table.Length - 1)
                {
                    GameLog.Error("GameContext.SendPlayerData: local slot " + i + " is past the bot table; its last champion is used");
                    index = table.Length - 1;
                }

                List<RuntimePlayer> bots = RuntimeSetup.Instance?.GameConfig.AIConfigs
                    ?? throw new InvalidOperationException("the runtime setup has no bot records");
                // A copy, so the setup's record stays as authored; the record goes out with the slot's own name.
                RuntimePlayer bot = RuntimePlayer.FromByteArray(RuntimePlayer.ToByteArray(bots[(int)table[index]]));
                bot.PlayerName = i.ToString(CultureInfo.InvariantCulture);
                bot.IsAI = true;
                bot.DumbBot = GamePlaySetup.Instance.PracticeGame || GamePlaySetup.Instance.GoToTutorial || GameMatchmaking.IsFakePvp;
                game.SetPlayerData(player, Message(bot, i));
            }
            catch (Exception error)
            {
                GameLog.Error("GameContext.SendPlayerData: the bot record of slot " + i + " could not be prepared: " + error.Message);
            }
        }

        GameLog.Info("GameContext.OnGameStart() localPlayers.Length: " + locals.Count);
    }

    /// <summary>A copy of the predicted frame's gameplay singleton; all zero when the frame holds none.</summary>
    public GameplayFields GetGameplay() =>
        HasRunner && PredictedFrame.TryGetSingleton(out GameplayFields gameplay) ? gameplay : default;

    /// <summary>The record behind a seat in the predicted frame: a human's player data or the bot record.</summary>
    public RuntimePlayer? GetPlayerConfig(EntityRef ghost) => HasRunner ? PredictedFrame.GetPlayerOrAIConfig(ghost) : null;

    public void SetActive(bool isActive, bool isTicking)
    {
        if (EntityUpdater is { IsAlive: true } updater) updater.SetActive(isActive, isTicking);
    }

    public void Restore()
    {
        if (EntityUpdater is { IsAlive: true } updater) updater.Restore();
    }

    /// <summary>Tears the context down; the quitting form leaves the views and the runner to the scene's end.</summary>
    public void Deinitialize(bool isQuitting)
    {
        Replays?.Deinitialize(isQuitting);
        if (!isQuitting && EntityUpdater is { IsAlive: true } updater) updater.Deinitialize();
        if (!isQuitting && Runner != null) Game?.ShutdownRunner(Runner);
        if (!isQuitting) Register?.Deinitialize();
        Events.Deinitialize();
        Game = null;
        Info = null;
        Register = null;
        Runner = null;
        EntityUpdater = null;
        Replays = null;
    }

    // A player-data message is the record's bytes followed by the actor number.
    private static byte[] Message(RuntimePlayer record, int localSlot)
    {
        byte[] bytes = RuntimePlayer.ToByteArray(record);
        var message = new byte[bytes.Length + 4];
        bytes.CopyTo(message, 0);
        BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), localSlot + 1);
        return message;
    }
}
