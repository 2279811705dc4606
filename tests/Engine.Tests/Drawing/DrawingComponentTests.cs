using System.Numerics;
using Quillon.Desktop;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Lighting;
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
    public void TheFixtureSceneGathersItsLitCourtFiguresBallAndMarksHeadless()
    {
        FixtureScene.Register(_engine);
        _engine.Scenes.LoadScene(FixtureScene.Name);
        Step();

        var list = new DrawList();
        list.Gather(_engine);

        Assert.Equal(LightSettings.Default, list.Light);
        Assert.Equal(9, list.Primitives.Count(p => p.Shape == PrimitiveShape.Plane));
        Assert.Equal(new[] { "Figure0", "Figure1", "Figure2", "Figure3" },
            list.Primitives.Where(p => p.Shape == PrimitiveShape.Capsule).Select(p => p.SceneObject.Name));
        Assert.Single(list.Primitives, p => p.Shape == PrimitiveShape.Sphere && p.SceneObject.Name == "Ball(Clone)");
        Assert.Equal(2, list.Primitives.Count(p => p.Shape == PrimitiveShape.Ring));
        Assert.Equal(5, list.Shadows.Count);
        Assert.Single(list.Trails);
        // The centre logo lies under the rings, aim, arrow and footprints; each figure shows a portrait face.
        Assert.Equal("CentreLogo", list.GroundPictures[0].SceneObject.Name);
        Assert.Equal(4 + 2 + 6, list.GroundPictures.Count - 1);
        Assert.Equal(4, list.StandingPictures.Count(p => p.Facing == PictureFacing.Camera && p.Picture is not null));
        Assert.Single(list.Particles.OfType<ParticleEmitter>(), e => e.Emitting);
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

    [Fact]
    public void AnEmitterEmitsOnlyWhileOn()
    {
        var emitter = SceneObject.Create("Dust", null, _engine).AddComponent<ParticleEmitter>();
        emitter.RatePerSecond = 30f;
        emitter.Lifetime = 20f;
        emitter.Emitting = false;
        StepSeconds(0.5);
        Assert.Empty(emitter.Particles);

        emitter.Emitting = true;
        StepSeconds(1.0);
        var afterOneSecond = emitter.Particles.Count;
        Assert.InRange(afterOneSecond, 29, 31);

        emitter.Emitting = false;
        StepSeconds(1.0);
        Assert.Equal(afterOneSecond, emitter.Particles.Count);

        emitter.Emitting = true;
        StepSeconds(0.5);
        Assert.InRange(emitter.Particles.Count, afterOneSecond + 14, afterOneSecond + 16);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 10)]
    [InlineData(6f, 30)]
    public void ATrailEmitterLaysPiecesAlongTheWayItMovesAndNoneStandingStill(float distance, int pieces)
    {
        var emitter = SceneObject.Create("Slide", null, _engine).AddComponent<ParticleEmitter>();
        emitter.RatePerSecond = 0f;
        emitter.RatePerUnit = 5f;
        emitter.Speed = 0f;
        emitter.Gravity = Vector3.Zero;
        emitter.Lifetime = 20f;
        Step();
        for (var i = 1; i <= 20; i++)
        {
            emitter.Transform.Position = new Vector3(distance * i / 20f, 0f, 0f);
            Step();
        }

        Assert.InRange(emitter.Particles.Count, Math.Max(0, pieces - 1), pieces);
        Assert.All(emitter.Particles, p => Assert.InRange(p.Position.X, 0f, distance + 1e-4f));
    }

    [Fact]
    public void AnEmitterStopsThrowingAtItsMostAndPiecesStillExpire()
    {
        var emitter = SceneObject.Create("Sparks", null, _engine).AddComponent<ParticleEmitter>();
        emitter.RatePerSecond = 600f;
        emitter.MaxParticles = 50;
        emitter.Lifetime = 0.2f;
        StepSeconds(0.1);
        Assert.Equal(50, emitter.Particles.Count);

        emitter.Emitting = false;
        StepSeconds(0.5);
        Assert.Empty(emitter.Particles);
    }

    [Fact]
    public void DrawingASteadySceneAllocatesNothing()
    {
        FixtureScene.Register(_engine);
        _engine.Scenes.LoadScene(FixtureScene.Name);
        Step();
        var list = new DrawList();
        var batch = new SolidBatch();
        var view = ViewCamera.MainOf(_engine)!.Value;
        for (var i = 0; i < 120; i++)
        {
            Step();
            list.Gather(_engine);
            Walk(list, batch, view);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            Step();
            list.Gather(_engine);
            Walk(list, batch, view);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(list.Particles);
        Assert.NotEmpty(list.GroundPictures);
        Assert.NotEmpty(list.StandingPictures);
    }

    // What the renderer reads of each thing drawn, short of the graphics calls.
    private static void Walk(DrawList list, SolidBatch batch, ViewCamera view)
    {
        batch.Build(list.Primitives);

        foreach (var picture in list.GroundPictures)
        {
            _ = picture.Quad(view);
        }

        foreach (var picture in list.StandingPictures)
        {
            _ = picture.Quad(view);
        }

        foreach (var line in list.Lines)
        {
            for (var i = 0; i < line.SegmentCount; i++)
            {
                _ = line.WorldSegment(i);
            }
        }

        foreach (var effect in list.Particles)
        {
            for (var i = 0; i < effect.Particles.Count; i++)
            {
                _ = effect.ColorOf(effect.Particles[i]);
                _ = effect.SizeOf(effect.Particles[i]);
            }
        }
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

    private void StepSeconds(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds * 60.0); i++)
        {
            Step();
        }
    }

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
