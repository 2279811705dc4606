/*
 * These tests cover loading entity prototypes from JSON files and creating entities from them.
 * Each test writes its files into a temporary data root and runs MatchData.LoadEntityPrototypes
 * over it. The successful case then merges the loaded prototypes with the authored assets, so that
 * a running match can create an entity by asset id. Files must be written before the load call,
 * and the root is deleted when the test instance is disposed.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Prototypes;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Prototypes;

public sealed class EntityPrototypeDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid keeps one test's files out of
    /// another's load.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillon-entities-" + Guid.NewGuid().ToString("N"));

    public EntityPrototypeDataTests()
    {
        // File.WriteAllText creates no directories, so the prototype folder has to exist before
        // Write is called.
        Directory.CreateDirectory(Path.Combine(_root, MatchData.EntityPrototypesFolder));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string name, string json) =>
        File.WriteAllText(Path.Combine(_root, MatchData.EntityPrototypesFolder, name + ".json"), json);

    [Fact]
    public void The_match_loader_reads_entity_prototypes_that_frames_create_entities_from()
    {
        Write("Ball", """
            { "Components": {
                "BallFields": { "Settings": "balls/Basketball", "InGoal": false, "LaunchLocY": 1.5 },
                "Transform2D": { }
            } }
            """);
        var assets = new AssetDatabase();
        var refs = MatchData.LoadEntityPrototypes(_root, assets);
        var ball = Assert.Single(refs);
        // The id comes from the folder and the file name without its extension: Ball.json becomes
        // entities/Ball.
        Assert.Equal(AssetId.FromPath("entities/Ball"), ball);
        Assert.Empty(assets.Find<EntityPrototype>(ball)!.Problems);

        var match = new TestMatch(TestMatch.Basketball(TestMatch.LoadAssets()), MergedWith(assets), [0]);
        Frame frame = match.Frame;
        var e = frame.Create(ball);
        Assert.Equal(AssetId.FromPath("balls/Basketball").Id, frame.Get<BallFields>(e).Settings.Id.Id);
        // The JSON 1.5 is compared with 3 / 2 in fixed point, so no floating-point value enters
        // the check.
        Assert.Equal(FP.FromInt(3) / 2, frame.Get<BallFields>(e).LaunchLocY);
        Assert.True(frame.Has<Transform2D>(e));
        Assert.Equal(e, frame.GetBall());
    }

    [Fact]
    public void A_bad_entity_prototype_fails_the_load_naming_its_path()
    {
        Write("Broken", """{ "Components": { "NoSuchThing": { } } }""");
        var error = Assert.Throws<InvalidDataException>(() => MatchData.LoadEntityPrototypes(_root, new AssetDatabase()));
        Assert.Contains("entities/Broken", error.Message);
        Assert.Contains("NoSuchThing", error.Message);
    }

    [Fact]
    public void The_authored_data_folder_loads_whole()
    {
        var assets = TestMatch.LoadAssets();
        Assert.NotNull(assets.FindByPath<PhysicsMap>(MatchData.CourtMapPath));
        Assert.NotNull(assets.FindByPath<GameSettings>(MatchData.GameSettingsPath));
    }

    private static AssetDatabase MergedWith(AssetDatabase prototypes)
    {
        var all = TestMatch.LoadAssets();
        foreach (var asset in prototypes.All.ToList())
        {
            // Keeping the path keeps the id derived from it, which is what Create is given later.
            all.Add(asset.Path, asset);
        }

        return all;
    }
}
