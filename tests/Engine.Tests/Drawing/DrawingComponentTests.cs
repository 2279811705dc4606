/*
 * Checks the drawable components without drawing anything. The tests place objects, run frames on
 * a manual clock and read the state a renderer would use: the gathered list, world matrices, trail
 * points, particles and the shadow disc. Step and StepSeconds move the shared clock and engine by
 * sixtieths of a second, so rates and lifetimes turn into frame counts. The matrix, shadow and
 * gathering tests run no frame, so those values must be right straight away.
 */
using System.Numerics;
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

    /// <summary>
    /// The test framework builds a new instance for each test case, so clock, engine and random
    /// service are not shared between them. The service is registered before a test adds its
    /// components.
    /// </summary>
    public DrawingComponentTests()
    {
        _engine = new GameEngine(_clock);
        _engine.SetService(new EngineRandom(5));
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
        // No frame runs between Destroy and Gather, so a destroyed object must be left out at
        // once.
        SceneObject.Destroy(gone);

        var list = new DrawList();
        list.Gather(_engine);

        // The others drop out for different reasons: an inactive parent, a destroyed object and a
        // disabled renderer.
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

        // The offset belongs to the object's own space, so the scale of 2 turns 0.5 into 1 and
        // lifts the centre to Y = 1. The turn is about Y and leaves an offset along Y where it is.
        Assert.Equal(new Vector3(2f, 1f, 3f), centre);
        // The point (0.5, 0, 0) of the primitive plus the offset is (0.5, 0.5, 0) on the object.
        // Both ways of reaching the world must agree, which checks the order of offset, scale and
        // turn.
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
        // Points are kept oldest first, and strength fades with age, so the last must be stronger
        // than the first.
        Assert.True(trail.Strength(trail.Points[^1]) > trail.Strength(trail.Points[0]));

        trail.Emitting = false;
        // Forty frames are about 0.67 s, longer than the lifetime of 0.5 s, so even the newest
        // point has expired.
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

        // Ten frames without movement leave one point, so a new one depends on distance and not on
        // time alone.
        Assert.Single(trail.Points);
    }

    [Fact]
    public void AParticleBurstFliesFallsAndEnds()
    {
        var burst = SceneObject.Create("Fireworks", null, _engine).AddComponent<ParticleBurst>();
        burst.Transform.Position = new Vector3(0f, 5f, 0f);
        burst.Count = 30;
        burst.Lifetime = 0.5f;
        // Runs one frame first, so that the burst has started before Play is called.
        Step();

        burst.Play();
        Assert.Equal(30, burst.Particles.Count);
        Step();
        Assert.Contains(burst.Particles, p => p.Position != new Vector3(0f, 5f, 0f));
        // One more second is twice the lifetime, enough for the whole burst to run out.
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
        // The test lasts three seconds in all, so with a lifetime of 20 no particle expires and
        // the count shows emission alone.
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
        // Half a second at 30 per second adds about 15. Had the pause built up a debt, some 30
        // more would come out at once.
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
        // Without speed or gravity a piece stays where it was laid, so its position shows where
        // along the way it came out.
        emitter.Speed = 0f;
        emitter.Gravity = Vector3.Zero;
        emitter.Lifetime = 20f;
        // A frame at the starting point gives the emitter a place to measure movement from.
        Step();
        for (var i = 1; i <= 20; i++)
        {
            // Two units over 20 frames are 0.1 per frame, or half a piece at 5 per unit. The
            // fraction must carry over between frames, or that row would lay nothing.
            emitter.Transform.Position = new Vector3(distance * i / 20f, 0f, 0f);
            Step();
        }

        // One piece fewer is allowed, since rounding may leave the last one just short of due.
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
        // At 600 per second, six frames ask for 60 pieces and the limit stops them at 50. None is
        // old enough to expire yet, as 0.1 s is half the lifetime.
        StepSeconds(0.1);
        Assert.Equal(50, emitter.Particles.Count);

        emitter.Emitting = false;
        StepSeconds(0.5);
        Assert.Empty(emitter.Particles);
    }


    /// <summary>
    /// Height counts from the ground at 0.01: 4.01 is four units up and halves both radius and
    /// opacity, to 0.3 and 0.175. The first row lies slightly below the ground and must stay at
    /// full size instead of growing.
    /// </summary>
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
        // Rounds to whole frames, so 0.5 s gives 30. Rounding keeps a product that falls just
        // under a whole number from losing a frame.
        for (var i = 0; i < (int)Math.Round(seconds * 60.0); i++)
        {
            Step();
        }
    }

    private void Step()
    {
        // The clock has to move first, because RunFrame takes the length of the frame from it.
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
