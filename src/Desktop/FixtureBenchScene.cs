using System.Globalization;
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Desktop;

/// <summary>
/// The window benchmark's scene: the fixture court with a ball that keeps moving (so its trail is
/// redrawn) and 200 widgets over it, half pictures and half text. "FixtureBench" runs at 60 frames
/// per second; "FixtureBenchUncapped" as fast as it can, to show the headroom.
/// </summary>
public static class FixtureBenchScene
{
    public const string Name = "FixtureBench";
    public const string UncappedName = "FixtureBenchUncapped";
    public const int WidgetCount = 200;

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, _ => Build(engine, 60));
        engine.Scenes.Register(UncappedName, _ => Build(engine, 0));
    }

    private static void Build(GameEngine engine, int targetFrameRate)
    {
        FixtureScene.Build(engine);
        engine.Time.TargetFrameRate = targetFrameRate;
        var ball = engine.Scenes.ActiveScene.Roots.First(root => root.Name == "Ball(Clone)");
        ball.AddComponent<CircleMotion>();

        var canvasObject = SceneObject.CreateWidget("BenchCanvas", null, engine);
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        const int columns = 20;
        for (var i = 0; i < WidgetCount; i++)
        {
            var cell = SceneObject.CreateWidget("Cell" + i.ToString(CultureInfo.InvariantCulture), canvasObject, engine);
            var column = i % columns;
            var row = i / columns;
            cell.RectTransform!.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero,
                new Vector2(20f + column * 94f, 20f + row * 26f), new Vector2(90f, 22f));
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
            Transform.Position = new Vector3(MathF.Cos(angle) * 4f, 0.6f + MathF.Abs(MathF.Sin(angle * 2f)) * 1.5f, MathF.Sin(angle) * 3f);
        }
    }
}
