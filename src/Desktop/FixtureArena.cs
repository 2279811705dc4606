using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Desktop;

/// <summary>The fixture's furniture and effects: hoops at the ends, dust behind runners and, for the benchmark, a crowd on stepped benches.</summary>
public static class FixtureArena
{
    public static readonly Color[] Shirts =
    {
        new(0.85f, 0.2f, 0.25f), new(0.2f, 0.45f, 0.9f), new(0.95f, 0.95f, 0.95f), new(0.3f, 0.75f, 0.4f), new(0.6f, 0.3f, 0.8f), new(0.95f, 0.5f, 0.15f),
    };

    /// <summary>A hoop at one end of the court (-1 left, 1 right): a pole, a white board with a red square, an orange rim and a net of strings.</summary>
    public static void AddHoop(GameEngine engine, int end)
    {
        var hoop = SceneObject.Create(end < 0 ? "HoopLeft" : "HoopRight", null, engine);
        var x = end * 12.4f;
        Solid(hoop, "Pole", PrimitiveShape.Cylinder, new Vector3(0.22f, 3.6f, 0.22f), new Color(0.35f, 0.37f, 0.42f), new Vector3(x, 1.8f, 0f));
        Solid(hoop, "Arm", PrimitiveShape.Box, new Vector3(0.7f, 0.14f, 0.14f), new Color(0.35f, 0.37f, 0.42f), new Vector3(x - end * 0.35f, 3.4f, 0f));
        Solid(hoop, "Board", PrimitiveShape.Box, new Vector3(0.1f, 1.1f, 1.8f), new Color(0.96f, 0.96f, 0.96f), new Vector3(x - end * 0.7f, 3.5f, 0f));
        Solid(hoop, "Square", PrimitiveShape.Box, new Vector3(0.02f, 0.45f, 0.6f), new Color(0.85f, 0.1f, 0.1f), new Vector3(x - end * 0.76f, 3.3f, 0f));
        var rimCentre = new Vector3(x - end * 1.2f, 3.05f, 0f);
        Solid(hoop, "Rim", PrimitiveShape.Ring, new Vector3(0.9f, 0.06f, 0.9f), new Color(1f, 0.45f, 0.05f), rimCentre);
        var net = SceneObject.Create("Net", hoop, engine).AddComponent<LineStrip>();
        net.Color = new Color(1f, 1f, 1f, 0.85f);
        for (var i = 0; i < 12; i++)
        {
            // Strings from the rim down to a narrower ring, drawn as one zigzag.
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / 12f);
            var (nextSin, nextCos) = MathF.SinCos(MathF.Tau * (i + 0.5f) / 12f);
            net.Points.Add(rimCentre + new Vector3(cos * 0.43f, 0f, sin * 0.43f));
            net.Points.Add(rimCentre + new Vector3(nextCos * 0.26f, -0.55f, nextSin * 0.26f));
        }

        net.Closed = true;
    }

    /// <summary>Benches stepping up behind the far side, a fan (body and head) on each seat, shirts from the palette.</summary>
    public static void AddCrowd(GameEngine engine, int rows, int perRow)
    {
        var stand = SceneObject.Create("Stand", null, engine);
        for (var row = 0; row < rows; row++)
        {
            var z = 7.6f + row * 0.9f;
            var height = 0.35f + row * 0.4f;
            Solid(stand, "Bench" + row, PrimitiveShape.Box, new Vector3(24f, height, 0.9f), new Color(0.32f, 0.34f, 0.4f), new Vector3(0f, height / 2f, z));
            for (var seat = 0; seat < perRow; seat++)
            {
                var x = -11f + 22f * (seat + 0.5f) / perRow + (row % 2) * 0.3f;
                var fan = SceneObject.Create("Fan", stand, engine);
                fan.Transform.Position = new Vector3(x, height, z);
                Solid(fan, "Body", PrimitiveShape.Capsule, new Vector3(0.5f, 0.9f, 0.5f), Shirts[(row * 7 + seat * 3) % Shirts.Length], new Vector3(x, height + 0.45f, z));
                Solid(fan, "Head", PrimitiveShape.Sphere, new Vector3(0.36f), new Color(0.93f, 0.76f, 0.6f), new Vector3(x, height + 1.05f, z));
            }
        }
    }

    /// <summary>Dust kicked up behind a runner at this place on the floor: puffs that rise a little, grow and fade.</summary>
    public static ParticleEmitter AddDust(SceneObject parent, Vector3 floorPosition)
    {
        var dust = SceneObject.Create("Dust", parent, parent.Engine);
        // Above the floor by more than a puff's half size, or the floor would cut the puffs square.
        dust.Transform.Position = floorPosition with { Y = 0.3f };
        var emitter = dust.AddComponent<ParticleEmitter>();
        emitter.RatePerSecond = 24f;
        emitter.Speed = 0.9f;
        emitter.ConeDegrees = 70f;
        emitter.Gravity = new Vector3(0f, -0.6f, 0f);
        emitter.Lifetime = 0.9f;
        emitter.Size = 0.22f;
        emitter.EndSizeFactor = 2f;
        emitter.OriginRadius = 0.3f;
        emitter.StartColor = new Color(0.9f, 0.86f, 0.76f, 0.75f);
        emitter.EndColor = new Color(0.85f, 0.8f, 0.7f, 0f);
        return emitter;
    }

    public static PrimitiveRenderer Solid(SceneObject parent, string name, PrimitiveShape shape, Vector3 size, Color color, Vector3 position)
    {
        var solid = SceneObject.Create(name, parent, parent.Engine);
        solid.Transform.Position = position;
        var renderer = solid.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return renderer;
    }
}
