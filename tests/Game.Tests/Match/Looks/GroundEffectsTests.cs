/*
 * Checks the marks under a figure by putting single components on scene objects, stepping the
 * engine by hand and reading their fields back. Only the footprint pool needs a running match:
 * ViewHarness steps it, and the test then calls ShowFootstep itself, so the number of prints is
 * exact. The other tests use a bare EngineDriver, and those that need an app run call StartRun
 * before adding the component. Settings, positions and the loaded scene are likewise put in place
 * before the frame or call that reads them.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>What the figures leave on the floor: footprints from a pool, fading prints, shadows that shrink and wait off the field.</summary>
public sealed class GroundEffectsTests
{
    private static FootTrail TrailOf(ViewHarness match, int player) =>
        match.ViewOf(player).SceneObject.GetComponentInChildren<FootTrail>(includeInactive: true)!;

    [Fact]
    public void A_standing_figure_adds_no_footprints_and_a_running_one_reuses_the_oldest_after_24()
    {
        using var match = new ViewHarness();
        match.Step();
        var trail = TrailOf(match, 0);
        Assert.Equal(24, trail.footsteps.Count);

        // The speed is written to the figure, and the step after it must run before ShowFootstep
        // so that the trail sees the new value. At speed zero five calls leave the index at 0 and
        // no print active.
        match.Figure(0).MoveSpeed = FP.Zero;
        match.Step();
        for (int i = 0; i < 5; i++) trail.ShowFootstep();
        Assert.Equal((0, 0), (trail.index, trail.footsteps.Count(s => s.SceneObject.ActiveSelf)));

        match.Figure(0).MoveSpeed = FP.FromInt(5);
        match.Step();
        // At speed 5 the 24 calls fill slots 0 to 23, and the index wraps back to 0.
        for (int i = 0; i < 24; i++) trail.ShowFootstep();
        Assert.Equal(0, trail.index);
        var first = trail.footsteps[0];
        // Fading the first print by hand makes its reuse visible: without this its alpha could
        // still be StartAlpha, and the check below would prove nothing.
        first.Fade(0.01f);
        trail.ShowFootstep();

        Assert.Equal(1, trail.index);
        Assert.Equal(Footstep.StartAlpha, first.alpha);
        Assert.All(trail.footsteps, step => Assert.True(step.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_footprint_fades_out_in_200_fixed_steps()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, TimeProvider.System);
        var step = new SceneObject("Footstep", driver.Engine).AddComponent<Footstep>();
        var fixedStep = driver.Engine.Time.FixedDeltaTime;

        // After 199 steps a sliver of alpha must remain. Two more steps are taken, not one, so
        // that rounding may push the end from the 200th step to the 201st.
        driver.StepFrames(199, fixedStep);
        Assert.True(step.SceneObject.ActiveSelf);
        Assert.InRange(step.alpha, 0.0001f, 0.001f);
        driver.StepFrames(2, fixedStep);

        Assert.False(step.SceneObject.ActiveSelf);
    }

    [Theory]
    // The shadow's shrink per unit of height, the target's height above the shadow's start; the shadow's scale.
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0.2f)]
    [InlineData(0.2f, 2f, 0.6f)]
    [InlineData(0f, 5f, 1f)]
    public void A_shadow_shrinks_as_its_figure_rises_but_never_below_a_fifth(float shrink, float height, float scale)
    {
        var driver = new EngineDriver();
        var shadow = new SceneObject("Shadow", driver.Engine).AddComponent<MyShadow>();
        // With a starting width of 1 the result reads as a plain fraction, 1 minus shrink times
        // height, held at 0.2. A shrink of 0.2 at height 2 gives 0.6, while 0.5 at height 2 would
        // give 0 and is held at 0.2.
        shadow.startingWidth = 1f;
        shadow.distYSizeEffect = shrink;

        Assert.Equal(scale, shadow.ScaleFor(height), 4);
    }

    [Fact]
    public void A_shadow_without_a_target_waits_off_the_field_and_follows_one_at_its_own_height()
    {
        var driver = new EngineDriver();
        var shadowObject = new SceneObject("Shadow", driver.Engine);
        shadowObject.Transform.Position = new Vector3(1f, 0.01f, 1f);
        var shadow = shadowObject.AddComponent<MyShadow>();
        driver.StepFrame();
        // Only x and z go to -99. The height of 0.01 set before the component was added is kept,
        // here and later under a target at height 2.
        Assert.Equal(new Vector3(-99f, 0.01f, -99f), shadowObject.Transform.Position);

        var target = new SceneObject("Figure", driver.Engine);
        target.Transform.Position = new Vector3(3f, 2f, -4f);
        shadow.target = target.Transform;
        shadow.distYSizeEffect = 0.5f;
        driver.StepFrame();

        Assert.Equal(new Vector3(3f, 0.01f, -4f), shadowObject.Transform.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_soft_shadow_stays_only_while_its_setting_is_on(bool on, bool stays)
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, TimeProvider.System);
        PlayerSettingsJSON.Instance.pellsShadowsOn = on;
        var soft = new SceneObject("PellsShadow", driver.Engine);
        soft.AddComponent<PellsShadows>();

        driver.StepFrame();

        Assert.Equal(stays, soft.IsAlive);
    }

    [Theory]
    [InlineData("MainUI", 127f, 123f, 90f)]
    [InlineData("GamePlay", 1f, 0.5f, 0f)]
    public void The_capsule_takes_the_menus_scale_height_and_turn_only_in_the_menus(string scene, float scale, float height, float yaw)
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, TimeProvider.System);
        // The scene is registered with an empty builder, since only its name matters: it must be
        // the loaded scene when Setup runs. The capsule starts at height 0.5, which the match row
        // expects unchanged and the menu row expects replaced by 123.
        driver.Engine.Scenes.Register(scene, _ => { });
        driver.LoadScene(scene);
        var body = new SceneObject("Capsule", driver.Engine);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var capsule = body.AddComponent<FigureCapsule>();
        capsule.meshRenderer = body.AddComponent<Quillon.Engine.Drawing.PrimitiveRenderer>();

        capsule.Setup(isLocal: false, isTeammate: true, ChampionInfo.Character.Kicker);

        Assert.Equal(capsule.materialTeammate, capsule.Color);
        Assert.Equal((scale, height), (body.Transform.LocalScale.X, body.Transform.LocalPosition.Y));
        Assert.Equal(yaw, Quillon.Engine.Geometry.Rotations.ToEuler(body.Transform.LocalRotation).Y, 2);
    }
}
