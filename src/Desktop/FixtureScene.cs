using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Cameras;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Desktop;

/// <summary>
/// The scene the program shows until the game registers its own: a court with two figures a side,
/// the ball with its shadow and trail, and a title line. Also what the drawing tests photograph.
/// </summary>
public static class FixtureScene
{
    public const string Name = "Fixture";
    public const string Title = "Quillon — Zoë & Ñandú";

    public static readonly Color Court = new(0.18f, 0.55f, 0.25f);
    public static readonly Color HomeTeam = new(0.9f, 0.15f, 0.15f);
    public static readonly Color AwayTeam = new(0.15f, 0.3f, 0.95f);
    public static readonly Color Ball = new(1f, 0.55f, 0f);
    public static readonly Color TitleColor = new(1f, 0.92f, 0.02f);

    public static readonly ViewCamera View =
        ViewCamera.LookAt(new Vector3(0f, 14f, -15f), new Vector3(0f, 0f, 0f), 45f) with { Background = new Color(0.1f, 0.1f, 0.14f) };

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    /// <summary>Where the four figures and the ball stand, for the tests that look for them.</summary>
    public static readonly Vector3[] FigurePositions =
    {
        new(-7f, 1f, -1.5f), new(-3.5f, 1f, 2f), new(3.5f, 1f, -2f), new(7f, 1f, 1.5f),
    };

    public static readonly Vector3 BallPosition = new(0f, 0.6f, 0f);

    internal static void Build(GameEngine engine)
    {
        var cameraObject = SceneObject.Create("Main Camera", null, engine);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = View.Position;
        cameraObject.Transform.Rotation = Rotations.LookRotation(View.Target - View.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = View.FieldOfViewDegrees;
        camera.Background = View.Background;

        var court = SceneObject.Create("Court", null, engine);
        var floor = court.AddComponent<PrimitiveRenderer>();
        floor.Shape = PrimitiveShape.Plane;
        floor.Size = new Vector3(24f, 1f, 13f);
        floor.Color = Court;
        var lines = court.AddComponent<LineStrip>();
        lines.Color = Color.White;
        lines.Closed = true;
        lines.Points.AddRange(new[] { new Vector3(-11f, 0.02f, -6f), new Vector3(11f, 0.02f, -6f), new Vector3(11f, 0.02f, 6f), new Vector3(-11f, 0.02f, 6f) });

        for (var i = 0; i < FigurePositions.Length; i++)
        {
            var figure = SceneObject.Create("Figure" + i, null, engine);
            figure.Transform.Position = FigurePositions[i];
            var body = figure.AddComponent<PrimitiveRenderer>();
            body.Shape = PrimitiveShape.Capsule;
            body.Size = new Vector3(1.1f, 2f, 1.1f);
            body.Color = i < 2 ? HomeTeam : AwayTeam;
            var shadow = figure.AddComponent<ShadowDisc>();
            shadow.Radius = 0.7f;
        }

        var ball = SceneObject.Create("Ball(Clone)", null, engine);
        ball.Transform.Position = BallPosition;
        var sphere = ball.AddComponent<PrimitiveRenderer>();
        sphere.Shape = PrimitiveShape.Sphere;
        sphere.Size = new Vector3(1.2f);
        sphere.Color = Ball;
        ball.AddComponent<ShadowDisc>().Radius = 0.6f;
        var trail = ball.AddComponent<Trail>();
        trail.Color = Ball.WithAlpha(0.6f);

        var canvasObject = SceneObject.CreateWidget("Canvas", null, engine);
        canvasObject.AddComponent<Canvas>();
        var titleObject = SceneObject.CreateWidget("Title", canvasObject, engine);
        titleObject.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(0f, 140f));
        var title = titleObject.AddComponent<Label>();
        title.Text = "<b>" + Title + "</b>";
        title.FontSize = 96f;
        title.Color = TitleColor;
        title.Alignment = TextAlignment.UpperCenter;
        title.HasShadow = true;
        title.ShadowOffset = new Vector2(4f, -4f);
    }
}
