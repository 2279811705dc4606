/*
 * Wraps a LocalSession for tests: it builds configs and player records from the authored assets,
 * feeds inputs, advances the match and records what happened. A test loads assets, makes a config,
 * constructs the match, joins its players and then calls Tick or TickUntil. The session polls
 * Inputs on each tick and reports events through handlers set in the constructor. State, Gameplay
 * and Seat read the current verified frame on each access, and ScoreGoal writes into that frame
 * between ticks.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests;

/// <summary>A headless match on the authored data, driven tick by tick, recording its events and checksums.</summary>
public sealed class TestMatch
{
    /// <summary>
    /// Bot and Human look this path up, so they need a database made by LoadAssets or one with a
    /// figure registered here.
    /// </summary>
    public const string ChampionPath = "test/Champion";
    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    /// <summary>
    /// Payload is null except for the event types that Copy handles.
    /// </summary>
    public readonly List<(int Tick, int Id, FrameEvent? Payload)> Events = new();
    /// <summary>
    /// Holds one checksum for each tick run through Tick; ticks run directly on Session add none.
    /// </summary>
    public readonly List<ulong> Checksums = new();
    /// <summary>
    /// Indexed by player. An entry stays in force until the test changes it, so a one-tick press
    /// has to be cleared by hand.
    /// </summary>
    public readonly Input[] Inputs = new Input[Input.MAX_COUNT];

    public TestMatch(RuntimeConfig config, AssetDatabase assets, int[] localPlayers)
    {
        Config = config;
        Assets = assets;
        Session = new LocalSession(new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = config,
            Assets = assets,
            PlayerCount = Input.MAX_COUNT,
            LocalPlayers = localPlayers,
        });
        // The handlers are attached before the first tick is run through this class, so events and
        // input polls of every tick reach them.
        Session.EventRaised += e => Events.Add((e.Tick, e.Id, Copy(e)));
        Session.PollInput += poll => poll.SetInput(Inputs[poll.Player]);
    }

    public RuntimeConfig Config { get; }

    public AssetDatabase Assets { get; }

    public LocalSession Session { get; }

    public Frame Frame => Session.Verified;

    /// <summary>
    /// Returned by reference, so a test can also set values, such as a team's goals, directly in
    /// the verified frame.
    /// </summary>
    public ref GameplayFields Gameplay => ref Frame.GetGameplayFields();

    public EGameplayState State => Frame.GetGameplayFields().State;

    /// <summary>
    /// Builds a new database on each call, so a test may add its own assets without affecting other
    /// tests.
    /// </summary>
    public static AssetDatabase LoadAssets()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        assets.Add(ChampionPath, new FigureSettings { Champion = 1, JubilationTotalSeconds = FP.FromInt(2), MoveSpeed = FP.FromInt(4) });
        return assets;
    }

    /// <summary>
    /// The pitch decides the map, ball settings and ball prototype along with the field, because a
    /// match refuses parts that do not belong together. Any path other than CourtPath selects the
    /// soccer set. Three bot configs are enough for the four seats once one human has joined.
    /// </summary>
    public static RuntimeConfig Basketball(AssetDatabase assets, int seed = 1234, string gameplay = MatchData.DuelPath, string pitch = MatchData.CourtPath) => new()
    {
        Seed = seed,
        Map = assets.FindByPath<AssetObject>(pitch == MatchData.CourtPath ? MatchData.CourtMapPath : MatchData.SoccerMapPath)!.Ref,
        GameSettings = new AssetRefGameSettings(assets.FindByPath<GameSettings>(MatchData.GameSettingsPath)!.Ref),
        GameplaySettings = new AssetRefGameplaySettings(assets.FindByPath<GameplaySettings>(gameplay)!.Ref),
        FieldSettings = new AssetRefFieldSettings(assets.FindByPath<FieldSettings>(pitch)!.Ref),
        BallSettings = new AssetRefBallSettings(assets.FindByPath<BallSettings>(pitch == MatchData.CourtPath ? Quillon.Simulation.Ball.BallData.BasketballSettingsPath : Quillon.Simulation.Ball.BallData.SoccerSettingsPath)!.Ref),
        BallPrototype = assets.FindByPath<AssetObject>(pitch == MatchData.CourtPath ? Quillon.Simulation.Ball.BallData.BasketballPrototypePath : Quillon.Simulation.Ball.BallData.SoccerPrototypePath)!.Ref,
        AIConfigs = new List<RuntimePlayer> { Bot(assets, "bot-a"), Bot(assets, "bot-b"), Bot(assets, "bot-c") },
        UserConfigs = new List<UserConfig>(),
    };

    public static RuntimePlayer Bot(AssetDatabase assets, string name) => new()
    {
        FigureSettings = new AssetRefFigureSettings(assets.FindByPath<FigureSettings>(ChampionPath)!.Ref),
        IsAI = true,
        DumbBot = true,
        AutoSkipReplay = true,
        PlayerName = name,
    };

    /// <summary>
    /// The user ID also serves as the player name; it is the key by which a test can list the
    /// player in UserConfigs.
    /// </summary>
    public static RuntimePlayer Human(AssetDatabase assets, string userId) => new()
    {
        FigureSettings = new AssetRefFigureSettings(assets.FindByPath<FigureSettings>(ChampionPath)!.Ref),
        UserID = userId,
        PlayerName = userId,
    };

    /// <summary>The player-data message: the record's bytes and the actor number, little-endian.</summary>
    public static byte[] Message(RuntimePlayer record, int actor)
    {
        byte[] bytes = RuntimePlayer.ToByteArray(record);
        var message = new byte[bytes.Length + 4];
        bytes.CopyTo(message, 0);
        // Exactly four bytes remain after the record, the size of an int, so the write always
        // fits: a record of 10 bytes gives a message of 14 with the actor in bytes 10 to 13.
        BitConverter.TryWriteBytes(message.AsSpan(bytes.Length), actor);
        return message;
    }

    /// <summary>
    /// Actor numbers are one higher than player indexes, so player 0 is sent as actor 1. The seat
    /// is assigned only when a following tick handles the message.
    /// </summary>
    public void Join(int player, RuntimePlayer record) => Session.SetPlayerData(player, Message(record, player + 1));

    public void Tick(int ticks = 1)
    {
        for (int i = 0; i < ticks; i++)
        {
            // Runs a single tick at a time even for larger counts, so that no tick goes without a
            // checksum.
            Session.RunTicks(1);
            Checksums.Add(Frame.CalculateChecksum());
        }
    }

    /// <summary>Ticks until the state is reached; fails after the limit.</summary>
    public void TickUntil(EGameplayState state, int limit = 20000)
    {
        // The state is tested before each tick, so nothing runs when the match is already there.
        // To reach the same state a second time, the match must have left it first.
        for (int i = 0; i < limit && State != state; i++)
        {
            Tick();
        }

        Assert.Equal(state, State);
    }

    public List<int> EventIds() => Events.Select(e => e.Id).ToList();

    public EntityRef SeatOf(int index) => Frame.EntityOf<GhostFields>(index);

    public ref GhostFields Seat(int index) => ref Frame.Get<GhostFields>(SeatOf(index));

    /// <summary>A goal as the ball's goal test would book it: the figure of the seat shot from the point into the goal.</summary>
    public void ScoreGoal(int goalID, int scorerSeat, FP launchX, FP launchY)
    {
        Frame f = Frame;
        ref BallFields ball = ref f.GetBallFields();
        // A negative seat books a goal without a shooter. Score receives only the frame, the ball
        // and the goal, so the shooter and launch point have to be in the ball fields before the
        // call.
        ball.Instigator = scorerSeat < 0 ? EntityRef.None : Seat(scorerSeat).Figure;
        ball.LaunchLocX = launchX;
        ball.LaunchLocY = launchY;
        f.GetGameplayFields().Score(f, f.GetBall(), goalID);
    }

    /// <summary>
    /// Keeps the payload fields of the two event types the tests inspect. A test that needs the
    /// payload of another type has to add a case here, or it will find null.
    /// </summary>
    private static FrameEvent? Copy(FrameEvent e) => e switch
    {
        Match.Events.EventGoal goal => new Match.Events.EventGoal { Team = goal.Team, Instigator = goal.Instigator },
        Match.Events.EventGameplayLateJoin late => new Match.Events.EventGameplayLateJoin { player = late.player },
        _ => null,
    };
}
