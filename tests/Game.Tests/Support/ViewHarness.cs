using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// A match scene with a match the test drives itself: every seat is a human of this client with a record the test
/// chose, the session is played on to the Game state and then frozen (playback speed 0), and the test moves the
/// frame between view ticks. The scene's own match start waits in its box (the player has wins enough for online
/// play, and there is no room service), so the only match is this one.
/// </summary>
public sealed class ViewHarness : IDisposable
{
    public ViewHarness(bool basketball = true, Func<int, RuntimePlayer, RuntimePlayer>? record = null)
    {
        Match = new MatchDriver(basketball);
        PlayerJSON.Instance.totalWins = 10;
        _ = basketball
            ? new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false)
            : new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOn, 6, false, false);
        Match.Driver.LoadScene(Zozaz.Game.SceneName);
        Match.Driver.StepFrame();
        Game = Match.Game ?? throw new InvalidOperationException("ViewHarness: the match scene has no controller");

        var services = MatchServices.Of(Match.Driver.Engine);
        Config = RuntimeSetup.Instance!.GameConfig;
        Config.DisableBots = true;
        Config.Seed = 7;
        Players = services.Assets.Find<GameplaySettings>(Config.GameplaySettings.Id)!.Players;
        Game.InitializeField(Config.FieldSettings.Id.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var runner = Game.StartRunner(new SessionStartParameters
        {
            Model = services.Model,
            RuntimeConfig = Config,
            Assets = services.Assets,
            PlayerCount = Players,
            LocalPlayers = Enumerable.Range(0, Players).ToArray(),
            GameMode = DeterministicGameMode.Local,
            RunnerId = GameInfo.LocalGameId,
        }, GameInfo.LocalPlayerId);
        Session = runner.Session;
        var catalogue = services.Assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath)!;
        for (int i = 0; i < Players; i++)
        {
            var entry = catalogue.Get(i);
            var player = new RuntimePlayer
            {
                FigureSettings = new AssetRefFigureSettings(entry.FigureSettings),
                UserID = "player-" + i,
                PlayerName = "Player " + i,
                Stat_Attack = FP.FromInt(entry.BaseAttack),
                Stat_Recovery = FP.FromInt(entry.BaseRecovery),
                AutoSkipReplay = true,
            };
            Records.Add(record?.Invoke(i, player) ?? player);
            byte[] bytes = RuntimePlayer.ToByteArray(Records[i]);
            var message = new byte[bytes.Length + 4];
            bytes.CopyTo(message, 0);
            BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), i + 1);
            Session.SetPlayerData(i, message);
        }

        for (int i = 0; i < 3000 && State != EGameplayState.Game; i++) Session.RunTicks(1);
        Context = new GameContext(Game, new GameInfo { GameConfig = Config, PlayerConfig = Records[0] }, runner)
        {
            ReplayPlaybackSpeed = 0f,
            LocalPlayer = PlayerRef.FromIndex(0),
        };
    }

    public MatchDriver Match { get; }

    public Zozaz.Game Game { get; }

    public GameContext Context { get; }

    public SessionBase Session { get; }

    public RuntimeConfig Config { get; }

    public int Players { get; }

    public List<RuntimePlayer> Records { get; } = new();

    /// <summary>The session's own frame, which the test changes between view ticks.</summary>
    public Frame Frame => Session.Verified;

    public EGameplayState State => Frame.HasSingleton<GameplayFields>() ? Frame.GetSingleton<GameplayFields>().State : EGameplayState.None;

    public EntityRef Ball => Frame.GetBall();

    /// <summary>The figure entity of a seat's player.</summary>
    public EntityRef FigureOf(int player) => Frame.Get<GhostFields>(Frame.GetGhost(PlayerRef.FromIndex(player))).Figure;

    public EntityRef GhostOf(int player) => Frame.GetGhost(PlayerRef.FromIndex(player));

    public int TeamOf(int player) => Frame.GetSingleton<GameplayFields>().FindTeamByPlayerGhost(Frame.GetGhost(PlayerRef.FromIndex(player)));

    public Player ViewOf(int player) => Context.Register!.FindPlayerByFigure(FigureOf(player)) ?? throw new InvalidOperationException("ViewHarness: no view of player " + player);

    public ref FigureFields Figure(int player) => ref Frame.Get<FigureFields>(FigureOf(player));

    /// <summary>One engine frame, then the context's tick: the views read the frame as it stands.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Match.Driver.StepFrame();
            Context.Tick();
        }
    }

    public void Dispose() => Match.Dispose();
}
