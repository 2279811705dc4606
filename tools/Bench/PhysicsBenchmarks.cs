/*
 * Times three kinds of call into the 2D physics: circle overlap queries, area tests and a whole
 * physics step. Setup builds a frame by hand, gives it a map parsed from generated JSON, then
 * places figures, balls and query points from one seeded random source, so each run sees the same
 * scene. BenchmarkDotNet calls Setup before it measures, and the measured methods work on the
 * frame and points left in the fields. Raw fixed-point values have 16 fractional bits, so 65536
 * raw is 1.0.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Systems;

namespace Quillon.Tools.Bench;

/// <summary>
/// The physics hot paths on a pitch-sized map of 40 static colliders with 10 bodies (8 figures, 2 balls):
/// 100 circle queries, as a tick's figure rules make them, and one physics step. Target: the 100 queries
/// under 20 µs, and nothing allocated by either.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks
{
    private const int Queries = 100;

    private Frame _frame = null!;
    private PhysicsSystem2D _physics = null!;
    private FPVector2[] _points = [];
    private Hit2D[] _hits = [];
    private int _wallMask;

    [GlobalSetup]
    public void Setup()
    {
        var setup = new SimulationSetup { EntityCapacity = 64 };
        setup.AddPhysicsComponents();
        _physics = new PhysicsSystem2D();
        // The same instance goes into the frame's system list and into PhysicsStep, so Initialize
        // prepares the very object that is later updated directly.
        SystemBase[] systems = [_physics];
        setup.UseSystems(_ => systems);
        var assets = new AssetDatabase();
        PhysicsMap map = PhysicsMapLoader.Parse(PitchJson(), "bench");
        assets.Add("maps/bench", map);
        _frame = new Frame(setup.Build()) { Assets = assets, Systems = new SystemList(systems) };
        _frame.FrameworkGlobals.Map = map.Ref;
        _frame.FrameworkGlobals.DeltaTime = FP.One / 60;
        _frame.Systems.Initialize(_frame);

        // The order of draws is part of the scene: figures, balls and query points share this one
        // sequence, so an extra draw shifts everything after it.
        var random = new Random(7);
        for (int i = 0; i < 8; i++)
        {
            EntityRef figure = _frame.Create();
            _frame.Add(figure, new Transform2D { Position = Point(random) });
            // 9173 raw is about 0.14. The layer numbers here and on the balls must agree with
            // those PitchJson gives Figure (9) and Ball (10). Figures get no PhysicsBody2D, which
            // leaves the two balls as the dynamic bodies.
            _frame.Add(figure, new PhysicsCollider2D { Shape = Shape2D.Circle(FP.FromRaw(9173)), Layer = 9, IsTrigger = true });
        }

        for (int i = 0; i < 2; i++)
        {
            EntityRef ball = _frame.Create();
            _frame.Add(ball, new Transform2D { Position = Point(random) });
            _frame.Add(ball, new Transform2DVertical { Height = FP.Parse("0.4") });
            _frame.Add(ball, new PhysicsCollider2D { Shape = Shape2D.Circle(FP.Parse("0.2")), Layer = 10, Material = PhysicsMaterial2D.RefOf("Ball") });
            PhysicsBody2D body = PhysicsBody2D.CreateDynamic(FP.One, FP.Parse("0.1"));
            body.Velocity = new FPVector2(FP.FromInt(17 - 30 * i), FP.FromInt(11));
            _frame.Add(ball, body);
        }

        _points = new FPVector2[Queries];
        for (int i = 0; i < Queries; i++)
        {
            _points[i] = Point(random);
        }

        _hits = new Hit2D[16];
        _wallMask = map.GetLayerMask("Wall", "Figure");
    }

    [Benchmark(Description = "100 circle queries, 40 statics, 10 bodies")]
    public int HundredCircleQueries()
    {
        int total = 0;
        // Integer arithmetic gives 13759 raw, about 0.21, one and a half times a figure's radius.
        FP radius = FP.FromRaw(9173 * 3 / 2);
        for (int i = 0; i < _points.Length; i++)
        {
            total += Physics2D.OverlapCircle(_frame, _points[i], radius, _wallMask, QueryOptions2D.All, _hits);
        }

        return total;
    }

    [Benchmark(Description = "100 area tests (static colliders of one layer, band)")]
    public int HundredAreaTests()
    {
        int total = 0;
        FP radius = FP.Parse("0.2");
        for (int i = 0; i < _points.Length; i++)
        {
            // Layer 16 is SpeedArea in the generated map, which holds 5 of the 40 colliders.
            total += Physics2D.InStaticArea(_frame, _points[i], radius, 16, FP.Zero, radius) ? 1 : 0;
        }

        return total;
    }

    /// <summary>
    /// Each call advances the same frame, so the balls carry on from where the previous step left
    /// them instead of starting over.
    /// </summary>
    [Benchmark(Description = "one physics step, 2 dynamic bodies")]
    public void PhysicsStep() => _physics.Update(_frame);

    /// <summary>
    /// The upper bound of Next is exclusive, so x lies in [-8, 8) and y in [-15, 15), within the
    /// walls' inner faces.
    /// </summary>
    private static FPVector2 Point(Random random) =>
        new(FP.FromRaw(random.Next(-8 << 16, 8 << 16)), FP.FromRaw(random.Next(-15 << 16, 15 << 16)));

    /// <summary>Walls round a 16 by 30 pitch, goals, rims, backboards, and areas strewn over it: 40 colliders.</summary>
    private static string PitchJson()
    {
        var colliders = new List<string>();
        // For a circle, a is the radius and b is ignored; for a box they are the two extents. The
        // Id is the list's count before the entry is added, so ids run from 0 to 39 in order.
        void Add(string layer, string shape, double x, double y, double a, double b, double height, double offset, bool trigger, string material)
        {
            string size = shape == "Circle" ? $"\"Radius\": {F(a)}" : $"\"Extents\": [ {F(a)}, {F(b)} ]";
            string mat = material.Length > 0 ? $", \"Material\": \"{material}\"" : "";
            colliders.Add($"{{ \"Id\": {colliders.Count}, \"Name\": \"C{colliders.Count}\", \"Layer\": \"{layer}\", \"Shape\": \"{shape}\", {size}, " +
                $"\"Position\": [ {F(x)}, {F(y)} ], \"Height\": {F(height)}, \"VerticalOffset\": {F(offset)}, \"IsTrigger\": {(trigger ? "true" : "false")}{mat} }}");
        }

        // Centres at x = ±8.5 with an extent of 0.5 put the inner faces at ±8, and six boxes 5
        // apart with an extent of 2.5 cover y from -15 to 15 without gaps.
        for (int i = 0; i < 6; i++)
        {
            Add("Wall", "Box", -8.5, -12.5 + i * 5, 0.5, 2.5, 4, 0, false, "Wall");
            Add("Wall", "Box", 8.5, -12.5 + i * 5, 0.5, 2.5, 4, 0, false, "Wall");
        }

        for (int i = 0; i < 4; i++)
        {
            Add("Wall", "Box", -6 + i * 4, 15.5, 2, 0.5, 4, 0, false, "Wall");
            Add("Wall", "Box", -6 + i * 4, -15.5, 2, 0.5, 4, 0, false, "Wall");
        }

        foreach (int side in new[] { 1, -1 })
        {
            Add("Goal", "Box", 0, side * 7.85, 0.2, 0.2, 0.3, 1.8, true, "");
            Add("HoopRim", "Circle", 0, side * 7.85, 0.45, 0, 0.1, 1.9, true, "");
            Add("HoopBackboard", "Box", 0, side * 8.5, 0.9, 0.05, 1.1, 1.8, false, "Wall");
        }

        // The 12 side walls, 8 end walls and 6 goal parts make 26, so this loop adds 14 areas, and
        // adding walls above leaves fewer. 37 and 53 share no factor with 12 and 24, which spreads
        // the positions: i = 1 gives a SpeedArea box at (-5, -7).
        for (int i = 0; colliders.Count < 40; i++)
        {
            string layer = (i % 3) switch { 0 => "Water", 1 => "SpeedArea", _ => "SpringArea" };
            Add(layer, i % 2 == 0 ? "Circle" : "Box", -6 + (i * 37 % 12), -12 + (i * 53 % 24), 0.6, 0.4, 0.3, 0, true, "");
        }

        var json = new StringBuilder();
        json.Append("{ \"Name\": \"Bench\", \"Layers\": [ ");
        json.Append("{ \"Number\": 4, \"Name\": \"Water\" }, { \"Number\": 9, \"Name\": \"Figure\" }, { \"Number\": 10, \"Name\": \"Ball\" }, ");
        json.Append("{ \"Number\": 11, \"Name\": \"Goal\" }, { \"Number\": 12, \"Name\": \"Wall\" }, { \"Number\": 16, \"Name\": \"SpeedArea\" }, ");
        json.Append("{ \"Number\": 17, \"Name\": \"SpringArea\" }, { \"Number\": 18, \"Name\": \"HoopBackboard\" }, { \"Number\": 19, \"Name\": \"HoopRim\" } ], ");
        json.Append("\"CollisionMatrix\": [ [ \"Ball\", \"Wall\" ], [ \"Ball\", \"HoopBackboard\" ] ], ");
        json.Append("\"Materials\": [ { \"Name\": \"Wall\", \"Restitution\": 0.8, \"Friction\": 0.2 }, { \"Name\": \"Ball\", \"Restitution\": 0.8, \"Friction\": 0.1 } ], ");
        json.Append("\"Physics\": { \"MaxSpeed\": 40, \"SubStepTravel\": 0.5, \"MaxSubSteps\": 64, \"ContactSlop\": 0.01 }, ");
        json.Append("\"StaticColliders\": [ ").Append(string.Join(", ", colliders)).Append(" ] }");
        return json.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point, as JSON requires, whatever the
    /// machine's locale.
    /// </summary>
    private static string F(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
