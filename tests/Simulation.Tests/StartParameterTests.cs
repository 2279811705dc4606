/*
 * Spoils one start parameter at a time in an otherwise playable basketball config and checks that
 * the match refuses it with a message naming the problem. The same table of bad starts feeds two
 * theories: one starts a LocalSession directly, the other writes the config into a replay and
 * reads it back. A last theory runs the unspoiled configs of both editions, so the checks are also
 * shown to let good parameters through.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;
using Quillon.Simulation.Tests.Figures;

namespace Quillon.Simulation.Tests;

/// <summary>
/// The start parameters come from a room, so one bad room would stop every participant at the same tick:
/// every asset they name is checked when the match is created, and refused there with its name.
/// </summary>
public class StartParameterTests
{
    /// <summary>
    /// The cases rely on no asset in PlayMatch.Assets having this reference.
    /// </summary>
    private static readonly AssetRef Unknown = new(0x0BAD_F00D);
    private static readonly SimulationModel Model = MatchSimulation.CreateModel();

    /// <summary>
    /// The path has to exist in PlayMatch.Assets; the result is a valid reference, which lets a
    /// case name a real asset of the wrong kind.
    /// </summary>
    private static AssetRef Named(string path) => PlayMatch.Assets.FindByPath<AssetObject>(path)!.Ref;

    /// <summary>
    /// Each row holds a label for the failure message, the change that spoils the config, and a
    /// fragment the error must contain. The rows cover references that resolve to nothing,
    /// references to an existing asset of the wrong type, and assets that are valid alone but do
    /// not fit the rest, such as the soccer field or soccer ball in a basketball config. The bot
    /// rows set DisableBots to false, because the bot configs matter only when bots may play.
    /// </summary>
    public static TheoryData<string, Action<RuntimeConfig>, string> BadStarts => new()
    {
        { "unknown map", c => c.Map = Unknown, "no known map" },
        { "map that is no map", c => c.Map = Named(MatchData.CourtPath), "no known map" },
        { "unknown simulation config", c => c.SimulationConfig = Unknown, "no known SimulationConfig asset" },
        { "unknown game settings", c => c.GameSettings = new AssetRefGameSettings(Unknown), "no known GameSettings asset" },
        { "unknown gameplay settings", c => c.GameplaySettings = new AssetRefGameplaySettings(Unknown), "no known GameplaySettings asset" },
        { "gameplay settings that are field settings", c => c.GameplaySettings = new AssetRefGameplaySettings(Named(MatchData.CourtPath)), "no known GameplaySettings asset" },
        { "unknown field settings", c => c.FieldSettings = new AssetRefFieldSettings(Unknown), "no known FieldSettings asset" },
        { "field of another map", c => c.FieldSettings = new AssetRefFieldSettings(Named(MatchData.SoccerPath)), MatchData.SoccerPath },
        { "unknown ball settings", c => c.BallSettings = new AssetRefBallSettings(Unknown), "no known BallSettings asset" },
        { "unknown ball prototype", c => c.BallPrototype = Unknown, "no known ball prototype" },
        { "ball prototype that is ball settings", c => c.BallPrototype = Named(BallData.BasketballSettingsPath), "no known ball prototype" },
        { "ball of another size", c => c.BallPrototype = Named(BallData.SoccerPrototypePath), "radius" },
        { "unknown bot champion", c => { c.DisableBots = false; c.AIConfigs = [new RuntimePlayer { FigureSettings = new AssetRefFigureSettings(Unknown) }]; }, "AIConfigs[0] names no known FigureSettings asset" },
        { "no bots while bots may play", c => c.DisableBots = false, "no AIConfigs" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void Start_parameters_naming_an_asset_the_match_cannot_play_with_are_refused_at_the_start(string name, Action<RuntimeConfig> spoil, string message)
    {
        // The spoiling action changes the config in place, so each case builds its own.
        RuntimeConfig config = PlayMatch.ConfigFor(Edition.Basketball, 5);
        spoil(config);

        var error = Assert.Throws<InvalidOperationException>(() => Start(config));

        // The prefix shows that the refusal comes from GameSystem and not from some later failure;
        // the label only serves to identify the row when the assertion fails.
        Assert.True(error.Message.StartsWith("GameSystem: ", StringComparison.Ordinal) && error.Message.Contains(message, StringComparison.Ordinal), name + ": " + error.Message);
    }

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_replay_whose_start_parameters_could_not_be_played_is_refused_when_it_is_read(string name, Action<RuntimeConfig> spoil, string message)
    {
        RuntimeConfig config = PlayMatch.ConfigFor(Edition.Basketball, 5);
        // The good replay has to be serialised before the config is spoiled, since both replays
        // are made from the same object.
        string good = ReplayOf(config);
        spoil(config);
        string bad = ReplayOf(config);

        // Reading the good replay first proves that the replay itself is well formed, so the
        // refusal below can only come from the spoiled parameter.
        Assert.Equal(0, ReplayRecord.FromJson(good, Model, PlayMatch.Assets).Length);
        var error = Assert.Throws<ReplayException>(() => ReplayRecord.FromJson(bad, Model, PlayMatch.Assets));
        // The reader puts its own prefix before the GameSystem message, so the cause found at
        // match creation stays visible.
        Assert.True(error.Message.StartsWith("ReplayRecord.FromJson: the start parameters cannot be played: GameSystem: ", StringComparison.Ordinal)
            && error.Message.Contains(message, StringComparison.Ordinal), name + ": " + error.Message);
    }

    [Theory]
    [InlineData(Edition.Basketball)]
    [InlineData(Edition.Soccer)]
    public void The_authored_start_parameters_of_each_edition_pass(Edition edition)
    {
        SessionBase session = Start(PlayMatch.ConfigFor(edition, 5));
        session.RunTicks(10);
        // Start has already run one tick, so ten more give 1 + 10 = 11 ticks since the start tick.
        Assert.Equal(11, session.VerifiedFrame.Number - session.VerifiedFrame.FrameworkGlobals.MetaData.StartTick);
    }

    /// <summary>
    /// Builds a replay with no recorded ticks: only its start parameters matter here. The input
    /// size comes from the model's layout, so the record matches the Model it is later read with.
    /// </summary>
    private static string ReplayOf(RuntimeConfig config) =>
        new ReplayRecord(new SessionConfig { PlayerCount = Input.MAX_COUNT }, RuntimeConfig.ToByteArray(config), new RecordedInputs(Input.MAX_COUNT, Model.Layout.InputType!.Size, 1), 0)
            .ToJson(Model.Commands);

    /// <summary>
    /// Creates the session and runs one tick, so a refusal surfaces from this call whether it is
    /// thrown on construction or in the first tick.
    /// </summary>
    private static SessionBase Start(RuntimeConfig config)
    {
        var session = new LocalSession(new SessionStartParameters
        {
            Model = Model,
            RuntimeConfig = config,
            Assets = PlayMatch.Assets,
            PlayerCount = Input.MAX_COUNT,
            LocalPlayers = [0],
        });
        session.RunTicks(1);
        return session;
    }
}
