/*
 * Loads the drawing fixture into an engine inside the test process and gathers it into a DrawList,
 * with no window. One test counts what was gathered; the other repeats the same frame until it is
 * steady and then demands that no managed memory is allocated. Both move time by Step on a manual
 * clock, and the scene has to be registered, loaded and stepped once before anything is gathered.
 */
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Engine.Lighting;
using Quillon.Engine.Randomness;

namespace Quillon.Desktop.Tests;

/// <summary>The drawing fixture as the renderer gathers it, headless: what it holds, and that a steady frame of it allocates nothing.</summary>
public sealed class FixtureSceneTests
{
    /// <summary>
    /// Shared with the engine, so that Step decides how much time a frame sees.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;

    public FixtureSceneTests()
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
        // The logo at index 0 is taken off the count: 4 + 2 + 6 = 12 others, so 13 ground pictures
        // in all.
        Assert.Equal(4 + 2 + 6, list.GroundPictures.Count - 1);
        Assert.Equal(4, list.StandingPictures.Count(p => p.Facing == PictureFacing.Camera && p.Picture is not null));
        Assert.Single(list.Particles.OfType<ParticleEmitter>(), e => e.Emitting);
        Assert.Contains(_engine.Widgets.LabelsShown(), label => label.PlainText == FixtureScene.Title);
    }

    [Fact]
    public void DrawingASteadySceneAllocatesNothing()
    {
        FixtureScene.Register(_engine);
        _engine.Scenes.LoadScene(FixtureScene.Name);
        Step();
        var list = new DrawList();
        var batch = new SolidBatch();
        // Asked for after the first step, when the scene has its main camera; the same view then
        // serves all the frames measured.
        var view = ViewCamera.MainOf(_engine)!.Value;
        // Warm-up: buffers that grow and code that is set up on first use do their allocating
        // here, before the counter is read.
        for (var i = 0; i < 120; i++)
        {
            Step();
            list.Gather(_engine);
            Walk(list, batch, view);
        }

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            Step();
            list.Gather(_engine);
            Walk(list, batch, view);
        }

        // The sum over 60 frames must be exactly zero, so even one small object in a single frame
        // fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An empty list would allocate nothing and prove nothing, so these checks show that the
        // walk had something to read.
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

    /// <summary>
    /// The clock moves before the frame runs, so each frame sees a sixtieth of a second however
    /// fast the machine is.
    /// </summary>
    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
