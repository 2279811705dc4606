using System.Numerics;
using Quillon.Desktop;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;
using Quillon.Engine.Randomness;

namespace Quillon.Engine.Tests.Drawing;

public sealed class DrawingComponentTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;

    public DrawingComponentTests()
    {
        _engine = new GameEngine(_clock);
        _engine.SetService(new EngineRandom(5));
    }

    [Fact]
    public void TheFixtureSceneGathersItsCourtFiguresAndBallHeadless()
    {
        FixtureScene.Register(_engine);
        _engine.Scenes.LoadScene(FixtureScene.Name);
        Step();

        var list = new DrawList();
        list.Gather(_engine);

        Assert.Single(list.Primitives, p => p.Shape == PrimitiveShape.Plane);
        Assert.Equal(4, list.Primitives.Count(p => p.Shape == PrimitiveShape.Capsule));
        Assert.Single(list.Primitives, p => p.Shape == PrimitiveShape.Sphere);
        Assert.Equal(5, list.Shadows.Count);
        Assert.Single(list.Trails);
        Assert.Contains(_engine.Widgets.LabelsShown(), label => label.PlainText == FixtureScene.Title);
    }

    [Fact]
    public void InactiveAndDestroyedObjectsAreNotDrawn()
    {
        var shown = Solid("Shown");
        var hiddenParent = SceneObject.Create("Hidden", null, _engine);
        var child = Solid("Child");
        child.Transform.SetParent(hiddenParent.Transform);
        hiddenParent.SetActive(false);
        var gone = Solid("Gone");
        var disabled = Solid("Disabled");
        disabled.GetComponent<PrimitiveRenderer>()!.Enabled = false;
        SceneObject.Destroy(gone);

        var list = new DrawList();
        list.Gather(_engine);

        Assert.Equal(new[] { shown }, list.Primitives.Select(p => p.SceneObject));
    }

    [Fact]
    public void APrimitiveIsPlacedScaledAndTurnedWithItsObject()
    {
        var box = Solid("Box");
        box.Transform.Position = new Vector3(2f, 0f, 3f);
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var renderer = box.GetComponent<PrimitiveRenderer>()!;
        renderer.Offset = new Vector3(0f, 0.5f, 0f);

        var centre = Vector3.Transform(Vector3.Zero, renderer.WorldMatrix);
        var corner = Vector3.Transform(new Vector3(0.5f, 0f, 0f), renderer.WorldMatrix);

        Assert.Equal(new Vector3(2f, 1f, 3f), centre);
        Assert.Equal(0f, Vector3.Distance(box.Transform.TransformPoint(new Vector3(0.5f, 0.5f, 0f)), corner), 4);
    }

    [Fact]
    public void ATrailKeepsPointsForItsLifetimeOnly()
    {
        var ball = SceneObject.Create("Ball", null, _engine);
        var trail = ball.AddComponent<Trail>();
        trail.Lifetime = 0.5f;
        for (var i = 0; i < 10; i++)
        {
            ball.Transform.Position = new Vector3(i, 0f, 0f);
            Step();
        }

        // At 60 frames per second half a second holds about 30 frames, so all ten points are young.
        Assert.Equal(10, trail.Points.Count);
        Assert.True(trail.Strength(trail.Points[^1]) > trail.Strength(trail.Points[0]));

        trail.Emitting = false;
        for (var i = 0; i < 40; i++)
        {
            Step();
        }

        Assert.Empty(trail.Points);
    }

    [Fact]
    public void AStillObjectLeavesNoPileOfTrailPoints()
    {
        var ball = SceneObject.Create("Ball", null, _engine);
        var trail = ball.AddComponent<Trail>();
        for (var i = 0; i < 10; i++)
        {
            Step();
        }

        Assert.Single(trail.Points);
    }

    [Fact]
    public void AParticleBurstFliesFallsAndEnds()
    {
        var burst = SceneObject.Create("Fireworks", null, _engine).AddComponent<ParticleBurst>();
        burst.Transform.Position = new Vector3(0f, 5f, 0f);
        burst.Count = 30;
        burst.Lifetime = 0.5f;
        Step();

        burst.Play();
        Assert.Equal(30, burst.Particles.Count);
        Step();
        Assert.Contains(burst.Particles, p => p.Position != new Vector3(0f, 5f, 0f));
        for (var i = 0; i < 60; i++)
        {
            Step();
        }

        Assert.False(burst.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4.01f, 0.5f)]
    public void AShadowShrinksAndFadesWithHeight(float height, float factor)
    {
        var ball = SceneObject.Create("Ball", null, _engine);
        ball.Transform.Position = new Vector3(1f, height, 2f);
        var shadow = ball.AddComponent<ShadowDisc>();
        shadow.Radius = 0.6f;
        shadow.GroundHeight = 0.01f;

        Assert.Equal(new Vector3(1f, 0.01f, 2f), shadow.Centre);
        Assert.Equal(0.6f * factor, shadow.CurrentRadius, 3);
        Assert.Equal(0.35f * factor, shadow.CurrentColor.A, 3);
    }

    private SceneObject Solid(string name)
    {
        var solid = SceneObject.Create(name, null, _engine);
        solid.AddComponent<PrimitiveRenderer>();
        return solid;
    }

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
