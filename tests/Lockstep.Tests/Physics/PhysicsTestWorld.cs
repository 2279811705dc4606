/*
 * Builds a small simulation without a session, so a test decides when each tick happens. The
 * constructor registers the components, makes sure a map lies under MapPath, points the frame's
 * globals at it and initializes the systems. Tests then place entities with AddBall and AddFigure
 * and advance the frame with Tick. Both helpers look up their layer through the frame's map, so
 * the map must define the Ball and Figure layers.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Tests.Physics;

/// <summary>A frame with the physics and bot components, the test map and a given system list, ticked by hand at 60 ticks per second.</summary>
internal sealed class PhysicsTestWorld
{
    public static readonly FP DeltaTime = FP.One / 60;

    public PhysicsTestWorld(IReadOnlyList<SystemBase> systems, AssetDatabase? assets = null, int entityCapacity = 32, string? mapJson = null)
    {
        var setup = new SimulationSetup { EntityCapacity = entityCapacity };
        setup.AddPhysicsComponents().AddBotComponents().AddComponent<BotTestMarker>();
        setup.UseSystems(_ => systems);
        SimulationModel model = setup.Build();
        Assets = assets ?? new AssetDatabase();
        // A map given as JSON is stored under the same path as the default one, so the code below
        // finds either. Without JSON, a map already in the passed database is kept, and the file
        // is read only when there is none.
        if (mapJson is not null)
        {
            Assets.Add(MapPath, PhysicsMapLoader.Parse(mapJson, "test"));
        }
        else if (Assets.FindByPath<PhysicsMap>(MapPath) is null)
        {
            PhysicsMapLoader.LoadInto(Assets, PhysicsTestData.DataFile(), MapPath);
        }

        Frame = new Frame(model) { Assets = Assets, Systems = new SystemList(systems) };
        // The map and the tick length are set before Initialize, so systems can already use them
        // while they start up.
        Frame.FrameworkGlobals.Map = Assets.FindByPath<PhysicsMap>(MapPath)!.Ref;
        Frame.FrameworkGlobals.DeltaTime = DeltaTime;
        Frame.Systems.Initialize(Frame);
    }

    public const string MapPath = "maps/test-box";

    public AssetDatabase Assets { get; }

    public Frame Frame { get; }

    public PhysicsMap Map => Physics2D.GetMap(Frame)!;

    public void Tick()
    {
        // The number goes up first, so the systems see the number of the tick they are computing.
        Frame.Number += 1;
        Frame.Systems!.Update(Frame);
    }

    public EntityRef AddBall(FPVector2 position, FPVector2 velocity, string material = "Ball", FP? verticalPosition = null)
    {
        EntityRef ball = Frame.Create();
        Frame.Add(ball, new Transform2D { Position = position });
        // The height 0.4 is the diameter of the 0.2 circle below.
        Frame.Add(ball, new Transform2DVertical { Position = verticalPosition ?? FP.Zero, Height = FP.Parse("0.4") });
        Frame.Add(ball, new PhysicsCollider2D
        {
            Shape = Shape2D.Circle(FP.Parse("0.2")),
            Layer = Map.GetLayer("Ball"),
            Material = PhysicsMaterial2D.RefOf(material),
        });
        PhysicsBody2D body = PhysicsBody2D.CreateDynamic(FP.One, FP.Zero);
        // Set before the body is added, so the component starts out with this velocity.
        body.Velocity = velocity;
        Frame.Add(ball, body);
        return ball;
    }

    public EntityRef AddFigure(FPVector2 position)
    {
        EntityRef figure = Frame.Create();
        Frame.Add(figure, new Transform2D { Position = position });
        Frame.Add(figure, new PhysicsCollider2D { Shape = Shape2D.Circle(FP.Parse("0.14")), Layer = Map.GetLayer("Figure"), IsTrigger = true });
        return figure;
    }

    /// <summary>
    /// Takes decimals as text, so no floating-point value enters the test data.
    /// </summary>
    public static FPVector2 V(string x, string y) => new(FP.Parse(x), FP.Parse(y));
}

/// <summary>What the test actions and decisions of the bot tests write and read.</summary>
internal struct BotTestMarker : ISchemaType<BotTestMarker>
{
    public int LastAction;
    public int Flag;
    public int Ticks;
    public long Trace;

    public static void Visit<TVisitor>(ref BotTestMarker value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        // Fields go by ref, so one routine serves visitors that read and visitors that write. A
        // new field needs its own line here.
        visitor.Int(nameof(LastAction), ref value.LastAction);
        visitor.Int(nameof(Flag), ref value.Flag);
        visitor.Int(nameof(Ticks), ref value.Ticks);
        visitor.Long(nameof(Trace), ref value.Trace);
    }
}
