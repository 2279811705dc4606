/*
 * Drives a complete match without graphics for the figure tests. The constructor builds the config
 * for an edition, opens a session on the shared assets and gives each seat a champion; Start then
 * ticks to the first kick-off. After that a test alternates between writing (Steer and Release
 * change the polled inputs, Place and PlaceBall change the frame itself) and Tick or TickUntil,
 * which advance it. Accessors by player number go from seat to figure to component and mostly
 * return references, so an assignment through them alters the live frame.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Figures;

public enum Edition
{
    Basketball,
    Soccer,
}

/// <summary>
/// A headless match on the real pitch of an edition with a human in every seat, played on the authored
/// champions; a test scripts the inputs, may place figures and the ball between ticks, and reads the frame.
/// </summary>
public sealed class PlayMatch
{
    /// <summary>
    /// Loaded once and shared by all matches, so a test must not change an asset: the change would
    /// carry over into later tests. Being a static initialiser, a failed load shows up as a type
    /// initialisation error in whichever test first touches this class.
    /// </summary>
    public static readonly AssetDatabase Assets = LoadAssets();
    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    /// <summary>
    /// Indexed by player and read again whenever the session polls. An entry stays in force until
    /// Steer or Release replaces it.
    /// </summary>
    public readonly Input[] Inputs = new Input[Input.MAX_COUNT];
    public readonly List<int> EventIds = new();
    /// <summary>
    /// Gains one entry per simulated tick, warm-up included, so two matches can be compared tick by
    /// tick.
    /// </summary>
    public readonly List<ulong> Checksums = new();

    /// <summary>
    /// The length of champions sets how many seats are played, and entry i is the champion of seat
    /// i. The session itself is still sized for Input.MAX_COUNT players.
    /// </summary>
    public PlayMatch(Edition edition, int[] champions, int seed = 77, bool syncTest = false)
    {
        Edition = edition;
        Config = ConfigFor(edition, seed);
        var parameters = new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = Config,
            Assets = Assets,
            PlayerCount = Input.MAX_COUNT,
            LocalPlayers = Enumerable.Range(0, champions.Length).ToArray(),
            SyncTestTicks = syncTest ? 6 : 0,
        };
        Session = syncTest ? new SyncTestSession(parameters) : new LocalSession(parameters);
        Session.EventRaised += e => EventIds.Add(e.Id);
        // The handler looks into Inputs at poll time rather than keeping a copy, so a Steer
        // between two ticks reaches the next poll.
        Session.PollInput += poll => poll.SetInput(Inputs[poll.Player]);
        for (int i = 0; i < champions.Length; i++)
        {
            Session.SetPlayerData(i, TestMatch.Message(Record(champions[i], "player-" + i), i + 1));
        }
    }

    public Edition Edition { get; }

    public RuntimeConfig Config { get; }

    public SessionBase Session { get; }

    /// <summary>
    /// Asked of the session at each use instead of being stored, so the helpers follow whatever
    /// frame is currently verified.
    /// </summary>
    public Frame Frame => Session.Verified;

    public EGameplayState State => Frame.GetGameplayFields().State;

    public ref BallFields Ball => ref Frame.GetBallFields();

    public EntityRef BallEntity => Frame.GetBall();

    public static ChampionCatalogue Catalogue => Assets.FindByPath<ChampionCatalogue>(ChampionData.CataloguePath)!;

    /// <summary>
    /// The catalogue holds whole-number base stats, which become fixed-point here. This is also the
    /// way to get the stats a figure starts with before a test overrides them.
    /// </summary>
    public static RuntimePlayer Record(int champion, string userId)
    {
        ChampionEntry entry = Catalogue.Get(champion);
        return new RuntimePlayer
        {
            FigureSettings = new AssetRefFigureSettings(entry.FigureSettings),
            UserID = userId,
            PlayerName = userId,
            Stat_Attack = FP.FromInt(entry.BaseAttack),
            Stat_Recovery = FP.FromInt(entry.BaseRecovery),
            AutoSkipReplay = true,
        };
    }

    /// <summary>
    /// Only the game settings are common to both editions; map, rules, pitch, ball settings and
    /// ball prototype are chosen together, because the goals of a pitch refer to colliders of its
    /// own map.
    /// </summary>
    public static RuntimeConfig ConfigFor(Edition edition, int seed)
    {
        bool basketball = edition == Edition.Basketball;
        return new RuntimeConfig
        {
            Seed = seed,
            Map = Assets.FindByPath<AssetObject>(basketball ? MatchData.CourtMapPath : MatchData.SoccerMapPath)!.Ref,
            GameSettings = new AssetRefGameSettings(Assets.FindByPath<GameSettings>(MatchData.GameSettingsPath)!.Ref),
            GameplaySettings = new AssetRefGameplaySettings(Assets.FindByPath<GameplaySettings>(basketball ? MatchData.DuelPath : MatchData.DuelSoccerPath)!.Ref),
            FieldSettings = new AssetRefFieldSettings(Assets.FindByPath<FieldSettings>(basketball ? MatchData.CourtPath : MatchData.SoccerPath)!.Ref),
            BallSettings = new AssetRefBallSettings(Assets.FindByPath<BallSettings>(basketball ? BallData.BasketballSettingsPath : BallData.SoccerSettingsPath)!.Ref),
            BallPrototype = Assets.FindByPath<AssetObject>(basketball ? BallData.BasketballPrototypePath : BallData.SoccerPrototypePath)!.Ref,
            AIConfigs = new List<RuntimePlayer>(),
            UserConfigs = new List<UserConfig>(),
            DisableBots = true,
        };
    }

    public void Tick(int ticks = 1)
    {
        for (int i = 0; i < ticks; i++)
        {
            // Runs ticks singly, since a checksum can be taken only from the current frame and a
            // longer run would skip those in between.
            Session.RunTicks(1);
            Checksums.Add(Frame.CalculateChecksum());
        }
    }

    /// <summary>Plays until the first kick-off is in play, the figures on their spawn points.</summary>
    public PlayMatch Start()
    {
        // The limit turns a match that never kicks off into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 2000 && State != EGameplayState.Game; i++)
        {
            Tick();
        }

        Assert.Equal(EGameplayState.Game, State);
        // The warm-up itself passes without input, so the idle clocks are cleared before the test
        // begins.
        KeepAwake();
        return this;
    }

    /// <summary>Restarts every seat's idle clock, so a long script is never handed to the (brainless) bot takeover.</summary>
    public void KeepAwake()
    {
        for (int i = 0; i < Frame.Count<GhostFields>(); i++)
        {
            Frame.Get<GhostFields>(Frame.EntityOf<GhostFields>(i)).InactiveTime = FP.Zero;
        }
    }

    /// <summary>Parks every figure but the given ones in a row at the far end, out of play.</summary>
    public void ParkAllBut(params int[] players)
    {
        FP y = Edition == Edition.Basketball ? FP.FromInt(-8) : FP.FromInt(-10);
        int slot = 0;
        for (int p = 0; p < Session.LocalPlayers.Count; p++)
        {
            if (!players.Contains(p))
            {
                // The slot advances only for parked figures, so they stand without gaps at x = -5,
                // -3, -1 and so on, 2 apart. With one of six kept, the last is at 3.
                Park(p, FP.FromInt(-5 + (2 * slot++)), y);
            }
        }
    }

    /// <summary>Ticks until the condition holds; fails naming what was awaited after the limit.</summary>
    public int TickUntil(Func<PlayMatch, bool> condition, int limit, string what)
    {
        for (int i = 0; i < limit; i++)
        {
            // Checked before ticking, so a condition that already holds returns 0 and costs no
            // tick. The result is the number of ticks actually played.
            if (condition(this))
            {
                return i;
            }

            Tick();
        }

        Assert.Fail($"{what} did not happen within {limit} ticks");
        // Assert.Fail throws, so this is never reached; it only completes the method's signature.
        return limit;
    }

    public EntityRef FigureOf(int player)
    {
        EntityRef seat = Frame.GetGhost(PlayerRef.FromIndex(player));
        // An unfilled seat gives None rather than an error. Seat and Figure make no such check, so
        // they need a player who is in the match.
        return seat.IsValid ? Frame.Get<GhostFields>(seat).Figure : EntityRef.None;
    }

    public ref GhostFields Seat(int player) => ref Frame.Get<GhostFields>(Frame.GetGhost(PlayerRef.FromIndex(player)));

    public ref FigureFields Figure(int player) => ref Frame.Get<FigureFields>(FigureOf(player));

    public ref Transform2D Transform(int player) => ref Frame.Get<Transform2D>(FigureOf(player));

    public FPVector2 Position(int player) => Transform(player).Position;

    public FP Height(int player) => Frame.Get<Transform2DVertical>(FigureOf(player)).Position;

    public FigureSettings Settings(int player) => FigureFields.GetFigureSettings(Frame, FigureOf(player));

    public ref Transform2D BallTransform => ref Frame.Get<Transform2D>(BallEntity);

    public ref Transform2DVertical BallVertical => ref Frame.Get<Transform2DVertical>(BallEntity);

    public ref PhysicsBody2D BallBody => ref Frame.Get<PhysicsBody2D>(BallEntity);

    /// <summary>The players of a team, in seat order.</summary>
    public int[] Team(int team) => Enumerable.Range(0, Session.LocalPlayers.Count).Where(p => Figure(p).TeamID == team).ToArray();

    /// <summary>
    /// A teleport: only position and rotation change, while speed, drift and timers carry on.
    /// Rotation is in radians, with zero facing along x and π/2 up the pitch.
    /// </summary>
    public void Place(int player, FP x, FP y, FP rotation)
    {
        ref Transform2D t = ref Transform(player);
        t.Position = new FPVector2(x, y);
        t.Rotation = rotation;
    }

    /// <summary>Keeps a figure out of play: far in a corner, facing the wall.</summary>
    public void Park(int player, FP x, FP y) => Place(player, x, y, FP.Zero);

    /// <summary>Puts a free ball still on the floor at the point.</summary>
    public void PlaceBall(FP x, FP y, FP height)
    {
        // Taken from its holder first, otherwise the ball would still count as carried at its new
        // place.
        Ball.Controller = EntityRef.None;
        BallTransform.Position = new FPVector2(x, y);
        BallVertical.Position = height;
        BallBody.Velocity = FPVector2.Zero;
        Ball.Yspeed = FP.Zero;
        // Both clocks read one second, as if the last touch and tackle were already past, so
        // earlier play does not affect the placed ball.
        Ball.SecondsSinceTouched = FP.FromInt(1);
        Ball.SecondsSinceTackled = FP.FromInt(1);
        Ball.numBounces = 0;
        Ball.Ypeek = FP.Zero;
    }

    public void Steer(int player, FPVector2 direction, bool dash = false, bool special = false, sbyte offset = 0)
    {
        // The slot is emptied first, so a dash or special from an earlier call cannot linger.
        Inputs[player] = default;
        Inputs[player].Direction = direction;
        Inputs[player].Dash = dash;
        Inputs[player].Special = special;
        Inputs[player].SpecialOffset = offset;
    }

    public void Release(int player) => Inputs[player] = default;

    /// <summary>
    /// Takes text so that a value such as 0.1 goes directly to fixed point without passing through
    /// a binary floating-point number.
    /// </summary>
    public static FP Num(string decimalText) => FP.Parse(decimalText);

    /// <summary>
    /// Both ends count as inside.
    /// </summary>
    public static void InRange(FP actual, FP low, FP high) =>
        Assert.True(actual >= low && actual <= high, $"{actual} is not within [{low}, {high}]");

    private static AssetDatabase LoadAssets()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        return assets;
    }
}
