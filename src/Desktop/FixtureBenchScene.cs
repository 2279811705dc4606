/*
 * Registers three variants of one heavy scene, which differ in frame rate target and in whether
 * the light is on. They share one Build: FixtureScene.Build lays out the court, the light and the
 * ball are then found among the scene's roots by name, and a crowd, effects and a grid of widgets
 * go on top. FixtureScene.Build has to run first, because the lookups need its objects. Afterwards
 * the load keeps itself going, as CircleMotion moves the ball and Repeater replays the fireworks
 * from their updates.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Lighting;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;

namespace Quillon.Desktop;

/// <summary>
/// The window benchmark's scene: the fixture court with a crowd (about a hundred lit solids in all), some
/// forty ground pictures, dust, sparks and fireworks, a ball that keeps moving (so its trail and sparks are
/// redrawn) and 200 widgets over it, half pictures and half text. "FixtureBench" runs at 60 frames per second;
/// "FixtureBenchUncapped" as fast as it can, to show the headroom; "FixtureBenchUnlit" the same without the
/// light, to show what lighting costs.
/// </summary>
public static class FixtureBenchScene
{
    public const string Name = "FixtureBench";
    public const string UncappedName = "FixtureBenchUncapped";
    public const string UnlitName = "FixtureBenchUnlit";
    public const int WidgetCount = 200;
    /// <summary>
    /// Comes on top of the 13 ground pictures FixtureScene lays (logo, four rings, aim, arrow, six
    /// prints), which makes 41.
    /// </summary>
    public const int FootprintCount = 28;

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, _ => Build(engine, 60, lit: true));
        engine.Scenes.Register(UncappedName, _ => Build(engine, 0, lit: true));
        engine.Scenes.Register(UnlitName, _ => Build(engine, 0, lit: false));
    }

    private static void Build(GameEngine engine, int targetFrameRate, bool lit)
    {
        FixtureScene.Build(engine);
        engine.Time.TargetFrameRate = targetFrameRate;
        var roots = engine.Scenes.ActiveScene.Roots;
        // First throws when no root has the name, so renaming the light or the ball in
        // FixtureScene breaks this build. Switching the light off, rather than leaving it out,
        // keeps the same objects in lit and unlit runs.
        roots.First(root => root.Name == "Light").GetComponent<SceneLight>()!.Enabled = lit;
        // 36 fans of two solids each and 3 benches add 75 solids to the fixture's 28.
        FixtureArena.AddCrowd(engine, rows: 3, perRow: 12);
        AddEffects(engine, roots.First(root => root.Name == "Ball(Clone)"));
        AddWidgets(engine);
    }

    private static void AddEffects(GameEngine engine, SceneObject ball)
    {
        ball.AddComponent<CircleMotion>();
        var sparks = ball.AddComponent<ParticleEmitter>();
        // With nothing emitted by time, sparks depend on the distance covered, so they need
        // CircleMotion to move the ball.
        sparks.RatePerSecond = 0f;
        sparks.RatePerUnit = 8f;
        sparks.Speed = 1.5f;
        sparks.Lifetime = 0.5f;
        sparks.StartColor = new Color(1f, 0.8f, 0.3f);

        var marks = SceneObject.Create("BenchMarks", null, engine);
        var print = GeneratedPictures.Disc("Footprint", 32, softness: 0.5f);
        for (var i = 0; i < FootprintCount; i++)
        {
            var footprint = SceneObject.Create("Footprint", marks, engine).AddComponent<WorldPicture>();
            footprint.Picture = print;
            footprint.Size = new Vector2(0.22f, 0.34f);
            footprint.Tint = new Color(0.05f, 0.12f, 0.05f, 0.5f);
            footprint.Transform.Position = new Vector3(-9f + 18f * i / FootprintCount, 0f, 4.5f + (i % 2) * 0.3f);
        }

        // Figure 0 is skipped because FixtureScene.Build has already put dust behind it.
        foreach (var position in FixtureScene.FigurePositions.Skip(1))
        {
            FixtureArena.AddDust(marks, position);
        }

        foreach (var end in new[] { -1, 1 })
        {
            var fireworks = SceneObject.Create("Fireworks", marks, engine);
            fireworks.Transform.Position = new Vector3(end * 10f, 5f, 2f);
            var burst = fireworks.AddComponent<ParticleBurst>();
            burst.Count = 60;
            burst.StartColor = end < 0 ? FixtureScene.HomeTeam : FixtureScene.AwayTeam;
            burst.EndColor = Color.White.WithAlpha(0f);
            fireworks.AddComponent<Repeater>();
        }
    }

    private static void AddWidgets(GameEngine engine)
    {
        var canvasObject = SceneObject.CreateWidget("BenchCanvas", null, engine);
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        const int columns = 20;
        for (var i = 0; i < WidgetCount; i++)
        {
            var cell = SceneObject.CreateWidget("Cell" + i.ToString(CultureInfo.InvariantCulture), canvasObject, engine);
            var column = i % columns;
            var row = i / columns;
            // The pitch of 94 by 26 leaves 4 units between cells: cell 199 is column 19, row 9, at
            // (1806, 254).
            cell.RectTransform!.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero,
                new Vector2(20f + column * 94f, 20f + row * 26f), new Vector2(90f, 22f));
            // The column count is even, so pictures fill the even columns and text the odd ones.
            if (i % 2 == 0)
            {
                cell.AddComponent<Image>().Color = new Color(0.1f + 0.004f * i, 0.2f, 0.5f, 0.6f);
            }
            else
            {
                var label = cell.AddComponent<Label>();
                label.Text = "<color=#FFD700>Row</color> " + i.ToString(CultureInfo.InvariantCulture);
                label.FontSize = 18f;
                label.Color = Color.White;
            }
        }
    }

    /// <summary>Keeps the ball running round the centre circle.</summary>
    private sealed class CircleMotion : Component
    {
        protected override void OnUpdate()
        {
            var angle = (float)Time.Elapsed * 1.5f;
            // The path is an ellipse, 4 by 3, with a lap of about 4.2 seconds. The height runs
            // from 0.6, where the ball touches the floor, to 2.1, with four hops a lap.
            Transform.Position = new Vector3(MathF.Cos(angle) * 4f, 0.6f + MathF.Abs(MathF.Sin(angle * 2f)) * 1.5f, MathF.Sin(angle) * 3f);
        }
    }

    /// <summary>Plays its burst again every second and a half, as goals would.</summary>
    private sealed class Repeater : Component
    {
        /// <summary>
        /// Starts at zero, so the first update plays the burst at once.
        /// </summary>
        private double _next;

        protected override void OnUpdate()
        {
            if (Time.Elapsed >= _next)
            {
                // Counted from now and not from the missed due time, so a long frame delays the
                // next burst instead of causing several in a row.
                _next = Time.Elapsed + 1.5;
                SceneObject.GetComponent<ParticleBurst>()!.Play();
            }
        }
    }
}
