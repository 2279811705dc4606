using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>
/// A whole match played by bots, headless, for tests and the match bench. A match without a human seat is
/// drawn at once, so one or two humans take seats and send nothing: after the idle takeover the bots play
/// their figures too. Champions are picked from the seed, so a seed names the whole match.
/// </summary>
public sealed class BotMatch
{
    public const int DefaultIdleHumans = 2;

    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    private BotMatch(AssetDatabase assets, RuntimeConfig config, int idleHumans, int syncTestTicks, RecordingFlags recording)
    {
        Config = config;
        var parameters = new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = config,
            Assets = assets,
            PlayerCount = Input.MAX_COUNT,
            LocalPlayers = Enumerable.Range(0, idleHumans).ToArray(),
            RecordingFlags = recording,
            SyncTestTicks = syncTestTicks,
        };
        Session = syncTestTicks > 0 ? new SyncTestSession(parameters) : new LocalSession(parameters);
        Session.PollInput += poll => poll.SetInput(default(Input));
        ChampionCatalogue catalogue = Catalogue(assets);
        for (int i = 0; i < idleHumans; i++)
        {
            RuntimePlayer human = Record(catalogue, PickChampion(config.Seed, 100 + i), false);
            human.UserID = IdleUserId(i);
            human.PlayerName = human.UserID;
            byte[] bytes = RuntimePlayer.ToByteArray(human);
            var message = new byte[bytes.Length + 4];
            bytes.CopyTo(message, 0);
            BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), i + 1);
            Session.SetPlayerData(i, message);
        }
    }

    public RuntimeConfig Config { get; }

    public SessionBase Session { get; }

    public FrameView Frame => Session.VerifiedFrame;

    public EGameplayState State => Frame.HasSingleton<GameplayFields>() ? Frame.GetSingleton<GameplayFields>().State : EGameplayState.None;

    public bool IsFinished => State == EGameplayState.Finished;

    public int Ticks { get; private set; }

    /// <summary>Points scored by team 0 and team 1 (a team's goal count is what went into its own goal).</summary>
    public (int Team0, int Team1) Score
    {
        get
        {
            ref readonly GameplayFields gameplay = ref Frame.GetSingleton<GameplayFields>();
            return (gameplay.Teams[1].Statistics.Goals, gameplay.Teams[0].Statistics.Goals);
        }
    }

    /// <param name="practiceBots">Seats practice bots (the simpler brain of the practice mode) instead of normal ones.</param>
    /// <param name="recording">What the session keeps as it plays; <see cref="RecordingFlags.Input"/> makes a replay of the match.</param>
    public static BotMatch Start(AssetDatabase assets, bool basketball, int seed, int idleHumans = DefaultIdleHumans, int syncTestTicks = 0, bool practiceBots = false, RecordingFlags recording = RecordingFlags.None)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(idleHumans);
        if (idleHumans == 0 || idleHumans > 2)
        {
            // No human draws the match at once; three or more idle ones are not waited for and draw it at 30 s.
            throw new ArgumentOutOfRangeException(nameof(idleHumans), idleHumans, "BotMatch.Start: a bot match seats one or two idle humans");
        }

        return new BotMatch(assets, Configure(assets, basketball, seed, practiceBots), idleHumans, syncTestTicks, recording);
    }

    /// <summary>The start parameters of a bot match of the edition on the authored data.</summary>
    public static RuntimeConfig Configure(AssetDatabase assets, bool basketball, int seed, bool practiceBots = false)
    {
        ChampionCatalogue catalogue = Catalogue(assets);
        var bots = new List<RuntimePlayer>();
        for (int i = 0; i < Constants.PLAYERS; i++)
        {
            RuntimePlayer bot = Record(catalogue, PickChampion(seed, i), true);
            bot.PlayerName = "bot-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bot.DumbBot = practiceBots;
            bots.Add(bot);
        }

        return new RuntimeConfig
        {
            Seed = seed,
            Map = Require<AssetObject>(assets, basketball ? MatchData.CourtMapPath : MatchData.SoccerMapPath).Ref,
            GameSettings = new AssetRefGameSettings(Require<GameSettings>(assets, MatchData.GameSettingsPath).Ref),
            GameplaySettings = new AssetRefGameplaySettings(Require<GameplaySettings>(assets, basketball ? MatchData.DuelPath : MatchData.DuelSoccerPath).Ref),
            FieldSettings = new AssetRefFieldSettings(Require<FieldSettings>(assets, basketball ? MatchData.CourtPath : MatchData.SoccerPath).Ref),
            BallSettings = new AssetRefBallSettings(Require<BallSettings>(assets, basketball ? BallData.BasketballSettingsPath : BallData.SoccerSettingsPath).Ref),
            BallPrototype = Require<AssetObject>(assets, basketball ? BallData.BasketballPrototypePath : BallData.SoccerPrototypePath).Ref,
            AIConfigs = bots,
            // Each idle human leads a party of his own, so two of them are put on different sides.
            UserConfigs = Enumerable.Range(0, 2).Select(i => new UserConfig { UserID = IdleUserId(i), LeaderID = IdleUserId(i) }).ToList(),
        };
    }

    public void Tick()
    {
        Session.RunTicks(1);
        Ticks++;
    }

    /// <summary>Plays on until the match is over; false when it was still running after the limit.</summary>
    public bool RunToEnd(int tickLimit, Action<BotMatch>? afterTick = null)
    {
        while (!IsFinished && Ticks < tickLimit)
        {
            Tick();
            afterTick?.Invoke(this);
        }

        return IsFinished;
    }

    /// <summary>A champion for a seat, spread over the catalogue by the seed; the same seed always seats the same champions.</summary>
    public static int PickChampion(int seed, int seat)
    {
        uint h = unchecked(((uint)seed * 2654435761u) ^ ((uint)(seat + 1) * 40503u));
        h ^= h >> 13;
        h = unchecked(h * 2246822519u);
        h ^= h >> 16;
        return (int)(h % ChampionCatalogue.TotalChampions);
    }

    private static string IdleUserId(int index) => "idle-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static RuntimePlayer Record(ChampionCatalogue catalogue, int champion, bool bot)
    {
        ChampionEntry entry = catalogue.Get(champion);
        return new RuntimePlayer
        {
            FigureSettings = new AssetRefFigureSettings(entry.FigureSettings),
            Stat_Attack = FP.FromInt(entry.BaseAttack),
            Stat_Recovery = FP.FromInt(entry.BaseRecovery),
            IsAI = bot,
            AutoSkipReplay = true,
        };
    }

    private static ChampionCatalogue Catalogue(AssetDatabase assets) => Require<ChampionCatalogue>(assets, ChampionData.CataloguePath);

    private static T Require<T>(AssetDatabase assets, string path) where T : AssetObject =>
        assets.FindByPath<T>(path) ?? throw new InvalidOperationException($"BotMatch: the asset '{path}' is missing from the match data");
}
