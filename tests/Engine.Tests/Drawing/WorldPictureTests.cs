/*
 * Checks how WorldPicture components become quads and colours in the scene, and how DrawList
 * gathers them along with the light. The list tests add components to an engine, call Gather on it
 * and read the results. The others ask a single picture for its DrawColor or its Quad, which takes
 * a view because camera-facing pictures depend on it. The Picture helper makes one on its own
 * scene object with order, tint and alpha set.
 */
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Lighting;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;

namespace Quillon.Engine.Tests.Drawing;

public sealed class WorldPictureTests
{
    private static readonly ViewCamera View = ViewCamera.LookAt(new Vector3(0f, 14f, -15f), Vector3.Zero);
    private readonly GameEngine _engine = new(new ManualClock());

    [Fact]
    public void GroundPicturesAreListedInTheirOrderAboveTheFloorWithTintAndAlpha()
    {
        var floor = SceneObject.Create("Floor", null, _engine).AddComponent<PrimitiveRenderer>();
        floor.Shape = PrimitiveShape.Plane;
        floor.Size = new Vector3(24f, 1f, 13f);
        var spray = Picture("Spray", order: 5, new Color(1f, 0.5f, 0f), alpha: 0.75f);
        var logo = Picture("Logo", order: -1, Color.White, alpha: 1f);
        var ring = Picture("Ring", order: 0, new Color(0.3f, 0.66f, 0.9f, 0.8f), alpha: 0.5f);
        var footprint = Picture("Footprint", order: 0, new Color(0f, 0f, 0f, 0.4f), alpha: 1f);
        // Alpha 0 keeps this one out of the list altogether, though its order is the highest.
        Picture("Faded", order: 9, Color.White, alpha: 0f);
        var face = Picture("Face", order: 0, Color.White, alpha: 1f);
        face.Facing = PictureFacing.Camera;
        var list = new DrawList();

        list.Gather(_engine);

        // Sorted by order, -1 first; ring and footprint share 0 and keep the order they were
        // created in.
        Assert.Equal(new[] { logo, ring, footprint, spray }, list.GroundPictures);
        Assert.Equal(new[] { face }, list.StandingPictures);
        Assert.All(list.GroundPictures, picture => Assert.InRange(picture.Quad(View).Centre.Y, floor.Transform.Position.Y + 0.005f, 0.05f));
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.75f), spray.DrawColor);
        // Tint alpha and picture alpha multiply: 0.8 * 0.5 = 0.4.
        Assert.Equal(new Color(0.3f, 0.66f, 0.9f, 0.4f), ring.DrawColor);
        Assert.Equal(new Color(0f, 0f, 0f, 0.4f), footprint.DrawColor);
    }

    [Fact]
    public void AFlatPictureIsDrawnInItsColourUnderTheTint()
    {
        var picture = Picture("Board", 0, new Color(0.5f, 1f, 1f), 0.5f);
        picture.Picture = new Picture("Flat", 4, 4, color: new Color(1f, 0.4f, 0.2f));

        // Tint and picture colour multiply channel by channel: 0.5 * 1, 1 * 0.4 and 1 * 0.2, with
        // the alpha of 0.5 carried through.
        Assert.Equal(new Color(0.5f, 0.4f, 0.2f, 0.5f), picture.DrawColor);
    }

    [Fact]
    public void AGroundPictureLiesFlatTurnedWithItsObjectsHeadingAndScaledWithIt()
    {
        var footprint = Picture("Footprint", 0, Color.White, 1f);
        footprint.Size = new Vector2(0.4f, 1f);
        footprint.Transform.Position = new Vector3(2f, 1.5f, 3f);
        // The 20 degree pitch must have no effect on the quad; the 90 degree heading alone turns
        // it.
        footprint.Transform.Rotation = Rotations.FromEuler(20f, 90f, 0f);
        footprint.Transform.LocalScale = new Vector3(2f, 1f, 2f);

        var quad = footprint.Quad(View);

        // The object's height of 1.5 is replaced by GroundHeight, while x and z are kept.
        AssertNear(new Vector3(2f, footprint.GroundHeight, 3f), quad.Centre);
        AssertNear(Vector3.UnitY, quad.Facing);
        // Its top runs along the heading (+x after a quarter turn), its width across it.
        AssertNear(new Vector3(1f, 0f, 0f), quad.HalfUp);
        // Half of size times scale: 0.4 * 2 / 2 = 0.4 across, and 1 * 2 / 2 = 1 along the heading.
        AssertNear(new Vector3(0f, 0f, -0.4f), quad.HalfRight);
    }

    [Theory]
    [InlineData(0f, 14f, -15f)]
    [InlineData(10f, 3f, 0f)]
    [InlineData(-4f, 20f, 8f)]
    public void ACameraFacingPictureTurnsSquareToTheCameraAndStaysUpright(float x, float y, float z)
    {
        var face = Picture("Face", 0, Color.White, 1f);
        face.Facing = PictureFacing.Camera;
        face.Size = new Vector2(0.6f, 0.6f);
        face.Transform.Position = new Vector3(1f, 1.6f, 1f);
        var view = ViewCamera.LookAt(new Vector3(x, y, z), face.Transform.Position);

        var quad = face.Quad(view);

        AssertNear(Vector3.Normalize(view.Position - quad.Centre), quad.Facing);
        Assert.True(quad.HalfUp.Y > 0f, "the picture's top is up");
        // A level right edge means the picture has no roll, whichever side the camera stands on.
        Assert.Equal(0f, quad.HalfRight.Y, 4);
        Assert.Equal(0.3f, quad.HalfRight.Length(), 4);
    }

    [Fact]
    public void AnUprightPictureReadsRightForACameraLookingAlongItsForward()
    {
        var board = Picture("Board", 0, Color.White, 1f);
        board.Facing = PictureFacing.Upright;
        board.Size = new Vector2(4f, 1f);
        board.Transform.Position = new Vector3(0f, 0.5f, 8f);

        var quad = board.Quad(View);

        AssertNear(-Vector3.UnitZ, quad.Facing);
        // The position is the quad's centre: the corner lies 4 / 2 = 2 to the left and 1 / 2 = 0.5
        // up from (0, 0.5, 8).
        AssertNear(new Vector3(-2f, 1f, 8f), quad.TopLeft);
    }

    [Fact]
    public void TheFirstEnabledSceneLightLightsTheList()
    {
        // The same list is gathered twice, so the light must be looked up afresh rather than kept
        // from the first, empty result.
        var list = new DrawList();
        list.Gather(_engine);
        Assert.Null(list.Light);

        var off = SceneObject.Create("Off", null, _engine).AddComponent<SceneLight>();
        off.Settings = LightSettings.Default with { Key = Color.Red };
        off.Enabled = false;
        // Left at its default settings, so the final comparison tells it from the disabled red
        // light before it and the blue one after.
        SceneObject.Create("Key", null, _engine).AddComponent<SceneLight>();
        SceneObject.Create("Second", null, _engine).AddComponent<SceneLight>().Settings = LightSettings.Default with { Key = Color.Blue };
        list.Gather(_engine);

        Assert.Equal(LightSettings.Default, list.Light);
    }

    private WorldPicture Picture(string name, int order, Color tint, float alpha)
    {
        var picture = SceneObject.Create(name, null, _engine).AddComponent<WorldPicture>();
        picture.Order = order;
        picture.Tint = tint;
        picture.Alpha = alpha;
        return picture;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
