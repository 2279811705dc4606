/*
 * Builds the demonstration scene from code, in one pass: camera and light, court, hoops, figures,
 * ball and title. The solids come from FixtureArena.Solid and the flat pictures mostly from
 * GroundPicture, both of which take world positions even for child objects. View is shared state
 * of a kind: it places the camera and also decides where the portrait faces sit, so the two agree
 * only while the camera stays where View puts it. FixtureBenchScene calls the same Build and then
 * looks up the light and the ball by their root names.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Cameras;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Lighting;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;

namespace Quillon.Desktop;

/// <summary>
/// The scene the program shows until the game registers its own, and what the drawing tests photograph:
/// a lit court with hoops, two figures a side with portrait faces, side rings and shadows, an aim path and
/// footprints on the floor, dust at a runner's feet, the ball with its shadow and trail, and a title line.
/// </summary>
public static class FixtureScene
{
    public const string Name = "Fixture";
    /// <summary>
    /// Plain text with letters beyond ASCII, so the title's font has to cover them; BuildTitle adds
    /// the bold tags.
    /// </summary>
    public const string Title = "Quillon — Zoë & Ñandú";

    public static readonly Color Court = new(0.18f, 0.55f, 0.25f);
    public static readonly Color CourtStripe = new(0.16f, 0.5f, 0.23f);
    public static readonly Color Surround = new(0.13f, 0.14f, 0.19f);
    public static readonly Color HomeTeam = new(0.9f, 0.15f, 0.15f);
    public static readonly Color AwayTeam = new(0.15f, 0.3f, 0.95f);
    public static readonly Color Ball = new(1f, 0.55f, 0f);
    public static readonly Color TitleColor = new(1f, 0.92f, 0.02f);

    /// <summary>
    /// Looks down at the origin at about 43 degrees, from 14 up and 15 back.
    /// </summary>
    public static readonly ViewCamera View =
        ViewCamera.LookAt(new Vector3(0f, 14f, -15f), new Vector3(0f, 0f, 0f), 45f) with { Background = new Color(0.1f, 0.1f, 0.14f) };

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    /// <summary>Where the four figures and the ball stand, for the tests that look for them.</summary>
    public static readonly Vector3[] FigurePositions =
    {
        new(-7f, 1f, -1.5f), new(-3.5f, 1f, 2f), new(3.5f, 1f, -2f), new(7f, 1f, 1.5f),
    };

    /// <summary>
    /// The height is half the ball's size of 1.2, so the ball rests on the floor.
    /// </summary>
    public static readonly Vector3 BallPosition = new(0f, 0.6f, 0f);

    /// <summary>
    /// Indexed by figure number, so it needs at least as many entries as FigurePositions; a shorter
    /// array throws in BuildFigures.
    /// </summary>
    private static readonly string[] Initials = { "Z", "Ñ", "A", "Q" };

    internal static void Build(GameEngine engine)
    {
        var cameraObject = SceneObject.Create("Main Camera", null, engine);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = View.Position;
        // View holds two points while a transform holds a rotation, so the direction between them
        // is converted here.
        cameraObject.Transform.Rotation = Rotations.LookRotation(View.Target - View.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = View.FieldOfViewDegrees;
        camera.Background = View.Background;
        SceneObject.Create("Light", null, engine).AddComponent<SceneLight>();

        BuildCourt(engine);
        FixtureArena.AddHoop(engine, -1);
        FixtureArena.AddHoop(engine, 1);
        BuildFigures(engine);
        BuildBall(engine);
        BuildTitle(engine);
    }

    private static void BuildCourt(GameEngine engine)
    {
        var court = SceneObject.Create("Court", null, engine);
        // The arena's floor runs on beyond the court; the court itself is mown in stripes, side by side so
        // that no two floors fight over one place.
        FixtureArena.Solid(court, "Surround", PrimitiveShape.Plane, new Vector3(240f, 1f, 240f), Surround, new Vector3(0f, -0.01f, 0f));
        const int stripes = 8;
        for (var i = 0; i < stripes; i++)
        {
            // Gives the centre of each stripe: with 8 stripes of width 3, the first is at -10.5
            // and the last at 10.5, which covers -12 to 12 without gap or overlap.
            var x = -12f + 24f * (i + 0.5f) / stripes;
            FixtureArena.Solid(court, "Stripe" + i, PrimitiveShape.Plane, new Vector3(24f / stripes, 1f, 13f), i % 2 == 0 ? Court : CourtStripe, new Vector3(x, 0f, 0f));
        }

        var lines = court.AddComponent<LineStrip>();
        lines.Color = Color.White;
        lines.Width = 0.1f;
        lines.Closed = true;
        // Raised 0.02 above the stripes, which lie at height 0, so that line and floor don't
        // compete for the same depth. Closed joins the last corner to the first, so four points
        // are enough.
        lines.Points.AddRange(new[] { new Vector3(-11f, 0.02f, -6f), new Vector3(11f, 0.02f, -6f), new Vector3(11f, 0.02f, 6f), new Vector3(-11f, 0.02f, 6f) });
        var circle = SceneObject.Create("Circle", court, engine).AddComponent<LineStrip>();
        circle.Color = Color.White;
        circle.Width = 0.1f;
        circle.Closed = true;
        // The points are 9 degrees apart and stop at 351; Closed draws the last piece, so the
        // first point isn't repeated.
        for (var i = 0; i < 40; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / 40f);
            circle.Points.Add(new Vector3(cos * 2.2f, 0.02f, sin * 2.2f));
        }

        // The letter is rendered as a picture of its own and then set into the portrait. At 3.6
        // wide, the logo fits within the 4.4 across the centre circle.
        var logo = GroundPicture(court, "CentreLogo", GeneratedPictures.Portrait("Centre logo", 256, new Color(0.1f, 0.16f, 0.3f, 0.85f), Color.White,
            TextPictures.Render("Centre logo text", "Q", 160, TitleColor, bold: true)), new Vector2(3.6f, 3.6f), Vector3.Zero);
        logo.Order = -1;

        foreach (var x in new[] { -11f, 11f })
        {
            foreach (var z in new[] { -6f, 6f })
            {
                // The factors push the cones just outside the corners of the lines, to 11.66 and
                // 6.6, and 0.35 is half their height, which stands them on the floor.
                FixtureArena.Solid(court, "Cone", PrimitiveShape.Cone, new Vector3(0.45f, 0.7f, 0.45f), new Color(1f, 0.45f, 0.1f), new Vector3(x * 1.06f, 0.35f, z * 1.1f));
            }
        }
    }

    private static void BuildFigures(GameEngine engine)
    {
        // One picture serves all four figures; the tint below gives each ring its colour.
        var ring = GeneratedPictures.Ring("Side ring", 128, 14f);
        var (_, screenUp) = View.RightAndUp;
        // Dropping the height difference keeps the heading level, so figure 0 stays upright and
        // the aim path lies flat: (7, -0.4, 1.5) becomes (7, 0, 1.5).
        var toBall = (BallPosition - FigurePositions[0]) with { Y = 0f };
        var heading = Rotations.LookRotation(toBall);
        for (var i = 0; i < FigurePositions.Length; i++)
        {
            var position = FigurePositions[i];
            // The first two positions are the home side and the rest the away side, so the order
            // of FigurePositions matters.
            var side = i < 2 ? HomeTeam : AwayTeam;
            var figure = SceneObject.Create("Figure" + i, null, engine);
            figure.Transform.Position = position;
            figure.Transform.Rotation = i == 0 ? heading : Quaternion.Identity;
            var body = figure.AddComponent<PrimitiveRenderer>();
            body.Shape = PrimitiveShape.Capsule;
            body.Size = new Vector3(1.1f, 2f, 1.1f);
            body.Color = side;
            figure.AddComponent<ShadowDisc>().Radius = 0.7f;

            var highlight = GroundPicture(figure, "Ring", ring, new Vector2(1.7f, 1.7f), position);
            // Gold marks figure 0, the local one. The others take their side's colour moved 35%
            // toward white, so home red (0.9, 0.15, 0.15) becomes about (0.94, 0.45, 0.45).
            highlight.Tint = i == 0 ? new Color(1f, 0.84f, 0.2f) : Color.Lerp(side, Color.White, 0.35f);

            // The portrait face sits on the upper body as the camera sees it: on the line of sight to the
            // head, brought a unit toward the camera so that the whole picture is in front of the body.
            var face = SceneObject.Create("Face", figure, engine).AddComponent<WorldPicture>();
            face.Facing = PictureFacing.Camera;
            face.Size = new Vector2(0.75f, 0.75f);
            face.Picture = GeneratedPictures.Portrait("Portrait " + Initials[i], 128, Color.Lerp(side, Color.Black, 0.25f), Color.White,
                TextPictures.Render("Initial " + Initials[i], Initials[i], 96, Color.White, bold: true));
            // Uses the camera's up and not the world's, so the half unit shows in full on screen
            // despite the tilted view. For figure 0 the line of sight is about 20 units long,
            // which puts the face about 19 from the camera. This is worked out once, so a camera
            // moved later would no longer see the faces in place.
            var head = position + screenUp * 0.5f;
            var sight = head - View.Position;
            face.Transform.Position = View.Position + Vector3.Normalize(sight) * (sight.Length() - 1f);
        }

        // The local figure's aim toward the ball, the way it runs, and the prints and dust of its run.
        var local = SceneObject.Create("LocalMarks", null, engine);
        // Centred 2.9 from the figure and 3.5 long, the path runs from 1.15 to 4.65 units out,
        // clear of the ring and short of the ball, which is about 7.2 away.
        var aim = GroundPicture(local, "Aim", GeneratedPictures.DotLine("Aim path", 16, 256, 9), new Vector2(0.22f, 3.5f),
            FigurePositions[0] + Vector3.Normalize(toBall) * 2.9f);
        aim.Transform.Rotation = heading;
        aim.Tint = new Color(1f, 1f, 1f, 0.85f);
        // The arrow is 0.9 long and centred 1.3 out, so its tail starts at 0.85, the edge of the
        // figure's ring.
        var arrow = GroundPicture(local, "Arrow", GeneratedPictures.Arrow("Move arrow", 64, 96), new Vector2(0.6f, 0.9f),
            FigurePositions[0] + Vector3.Normalize(new Vector3(0.6f, 0f, -0.8f)) * 1.3f);
        arrow.Transform.Rotation = Rotations.LookRotation(new Vector3(0.6f, 0f, -0.8f));
        arrow.Tint = new Color(1f, 0.84f, 0.2f, 0.9f);
        var footprint = GeneratedPictures.Disc("Footprint", 32, softness: 0.5f);
        // Steps alternate 0.18 to either side and trail along world -Z, from 0.75 to 3.5 behind
        // the figure, whatever its heading. Dividing by 7 rather than 6 keeps the oldest print
        // faintly visible: alpha falls from about 0.86 to 0.14.
        for (var step = 1; step <= 6; step++)
        {
            var print = GroundPicture(local, "Footprint" + step, footprint, new Vector2(0.22f, 0.34f),
                FigurePositions[0] + new Vector3(step % 2 == 0 ? -0.18f : 0.18f, 0f, -0.55f * step - 0.2f));
            print.Tint = new Color(0.05f, 0.12f, 0.05f, 0.55f);
            print.Alpha = 1f - step / 7f;
        }

        // On the side away from the ball; AddDust replaces the height, so only X and Z of this
        // position count.
        FixtureArena.AddDust(local, FigurePositions[0] - Vector3.Normalize(toBall) * 0.75f);
    }

    private static void BuildBall(GameEngine engine)
    {
        // FixtureBenchScene finds the ball by this exact name among the roots, so it must keep the
        // name and have no parent.
        var ball = SceneObject.Create("Ball(Clone)", null, engine);
        ball.Transform.Position = BallPosition;
        var sphere = ball.AddComponent<PrimitiveRenderer>();
        sphere.Shape = PrimitiveShape.Sphere;
        sphere.Size = new Vector3(1.2f);
        sphere.Color = Ball;
        ball.AddComponent<ShadowDisc>().Radius = 0.6f;
        var trail = ball.AddComponent<Trail>();
        trail.Color = Ball.WithAlpha(0.6f);
    }

    private static void BuildTitle(GameEngine engine)
    {
        var canvasObject = SceneObject.CreateWidget("Canvas", null, engine);
        canvasObject.AddComponent<Canvas>();
        var titleObject = SceneObject.CreateWidget("Title", canvasObject, engine);
        // Stretched along the canvas's top edge and hung 40 below it. The width of 0 is added to
        // the stretched width, so the title spans the canvas at a height of 140.
        titleObject.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(0f, 140f));
        var title = titleObject.AddComponent<Label>();
        title.Text = "<b>" + Title + "</b>";
        title.FontSize = 96f;
        title.Color = TitleColor;
        title.Alignment = TextAlignment.UpperCenter;
        title.HasShadow = true;
        title.ShadowOffset = new Vector2(4f, -4f);
    }

    /// <summary>
    /// Sets no rotation, tint or order, so callers change those on the returned picture. The
    /// position is a world place and not an offset from the parent: the rings pass their figure's
    /// own position.
    /// </summary>
    private static WorldPicture GroundPicture(SceneObject parent, string name, Picture? picture, Vector2 size, Vector3 position)
    {
        var shown = SceneObject.Create(name, parent, parent.Engine).AddComponent<WorldPicture>();
        shown.Picture = picture;
        shown.Size = size;
        shown.Transform.Position = position;
        return shown;
    }
}
