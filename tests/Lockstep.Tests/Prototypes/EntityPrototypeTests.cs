/*
 * Parses small JSON prototypes against the fixture model and checks what a frame makes of them.
 * World gives each test a fresh asset database and frame with a Runner and a Post prototype, while
 * the model is built once and shared. The tests create single entities and linked groups from
 * these, and also feed in unknown references and malformed files. The last two work on the
 * prototype's component list directly, without Create.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Prototypes;
using Quillon.Lockstep.Tests.Fixture;

namespace Quillon.Lockstep.Tests.Prototypes;

public class EntityPrototypeTests
{
    private static readonly SimulationModel Model = FixtureSimulation.Build();

    /// <summary>
    /// Link is a position within the group being created, not an entity number: Runner points at
    /// position 1 and Post at position 0, so the two name each other when created as [runner,
    /// post].
    /// </summary>
    private const string Runner = """
        { "Components": { "Mover": { "Position": [1.5, -2], "Owner": 3, "Bounces": 2 }, "Tag": { "Value": 7, "Link": 1 } } }
        """;

    private const string Post = """{ "Components": { "Tag": { "Value": 1, "Link": 0 } } }""";

    private static (Frame Frame, AssetRef Runner, AssetRef Post) World()
    {
        var assets = new AssetDatabase();
        var runner = assets.Add("prototypes/Runner", EntityPrototypeLoader.Parse(Runner, "prototypes/Runner", Model));
        var post = assets.Add("prototypes/Post", EntityPrototypeLoader.Parse(Post, "prototypes/Post", Model));
        var frame = new Frame(Model);
        // The frame resolves prototype references through this database, so it must be set before
        // Create is called with one.
        frame.Assets = assets;
        return (frame, runner, post);
    }

    [Fact]
    public void An_entity_is_created_from_a_prototype_reference_with_its_components_in_order()
    {
        var (frame, runner, _) = World();
        var e = frame.Create(runner);
        Assert.True(frame.Exists(e));
        var mover = frame.Get<Mover>(e);
        Assert.Equal(new FPVector2(FP.FromInt(3) / 2, FP.FromInt(-2)), mover.Position);
        Assert.Equal(PlayerRef.FromValue(3), mover.Owner);
        Assert.Equal(2, mover.Bounces);
        Assert.Equal(7, frame.Get<Tag>(e).Value);
        // Runner's link names position 1, but an entity created alone has only position 0, so the
        // link comes out as None.
        Assert.Equal(EntityRef.None, frame.Get<Tag>(e).Link);
    }

    [Fact]
    public void A_group_links_its_entities_to_each_other()
    {
        var (frame, runner, post) = World();
        // Takes up an entity first, so the group's entities do not sit at the same places in the
        // frame as in the group. A link copied over as a plain number would then not pass.
        frame.Create();
        Span<EntityRef> created = stackalloc EntityRef[2];
        frame.CreateGroup([runner, post], created);
        Assert.Equal(created[1], frame.Get<Tag>(created[0]).Link);
        Assert.Equal(created[0], frame.Get<Tag>(created[1]).Link);
    }

    [Fact]
    public void An_unknown_reference_fails_and_creates_nothing()
    {
        var (frame, runner, _) = World();
        var missing = AssetId.FromPath("prototypes/Nothing");
        var error = Assert.Throws<InvalidOperationException>(() => frame.Create(missing));
        Assert.Contains(missing.ToString(), error.Message);
        var entities = new EntityRef[2];
        // The known prototype comes first on purpose: creating entities one by one until the
        // failure would leave one behind, and the count below would be 1.
        Assert.Throws<InvalidOperationException>(() => frame.CreateGroup([runner, missing], entities));
        Assert.Equal(0, frame.EntityCount);
    }

    [Theory]
    [InlineData("""{ "Components": { "Ghost": { } } }""", "Ghost")]
    [InlineData("""{ "Parts": { } }""", "Components")]
    [InlineData("""{ "Components": { "Mover": { "Bounces": 1.5 } } }""", "Mover.Bounces")]
    public void A_bad_prototype_file_fails_naming_what_is_wrong(string json, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => EntityPrototypeLoader.Parse(json, "prototypes/Bad", Model));
        Assert.Contains(named, error.Message);
        Assert.Contains("prototypes/Bad", error.Message);
    }

    [Fact]
    public void Adding_a_prototype_to_an_entity_that_has_the_component_overwrites_and_reports_false()
    {
        var (frame, runner, _) = World();
        var prototype = frame.Assets!.Find<EntityPrototype>(runner)!;
        var e = frame.Create();
        frame.Add(e, new Tag { Value = 99 });
        var context = new MaterializationContext();
        // ToArray makes the lazy Select run here, before the assertions. Mover is new to the
        // entity and gives true; Tag is already there and gives false, yet its 99 becomes 7.
        var results = prototype.Components.Select(c => c.AddToEntity(frame, e, context)).ToArray();
        Assert.Equal(new[] { true, false }, results);
        Assert.Equal(7, frame.Get<Tag>(e).Value);
    }

    [Fact]
    public void Dispatch_hands_the_prototype_over_with_its_record_type()
    {
        var (frame, runner, _) = World();
        var names = new List<string>();
        foreach (var c in frame.Assets!.Find<EntityPrototype>(runner)!.Components) c.Dispatch(new NameCollector(names));
        Assert.Equal(new[] { "Mover", "Tag" }, names);
    }

    private sealed class NameCollector(List<string> names) : IPrototypeVisitor
    {
        /// <summary>
        /// T is bound by the prototype's own Dispatch, so the name shows which record type arrived.
        /// </summary>
        public void Visit<T>(Prototype<T> prototype) where T : unmanaged, Schema.ISchemaType<T> => names.Add(typeof(T).Name);
    }
}
