/*
 * Checks how an Animator keeps the parameters that its controller declares. Each test builds its
 * own EngineDriver and scene object, assigns one of two shared controllers, writes parameters by
 * name and reads them back. The controller has to be assigned before the writes, since its
 * declarations decide which names and kinds are accepted.
 */
using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Animation;

public class AnimatorTests
{
    private static readonly AnimatorController Runner = new("m_female_controller", new[]
    {
        new AnimatorParameter("MoveSpeed", AnimatorParameterKind.Float),
        new AnimatorParameter("HasBall", AnimatorParameterKind.Bool),
        new AnimatorParameter("Kicked", AnimatorParameterKind.Bool, DefaultBool: false),
        new AnimatorParameter("Jubilate", AnimatorParameterKind.Trigger),
    });

    /// <summary>
    /// Shares only MoveSpeed with the other controller, but with a default of 0.5, so a swap shows
    /// both a reset value and a vanished parameter.
    /// </summary>
    private static readonly AnimatorController Basketball = new("m_female_controller_bball", new[]
    {
        new AnimatorParameter("MoveSpeed", AnimatorParameterKind.Float, DefaultFloat: 0.5f),
    });

    [Fact]
    public void ParametersStoreWhatViewsWrite()
    {
        var driver = new EngineDriver();
        var animator = new SceneObject("Model", driver.Engine).AddComponent<Animator>();
        animator.Controller = Runner;

        animator.SetFloat("MoveSpeed", 0.35f);
        animator.SetBool("HasBall", true);
        animator.SetTrigger("Jubilate");

        Assert.Equal(0.35f, animator.GetFloat("MoveSpeed"));
        Assert.True(animator.GetBool("HasBall"));
        Assert.False(animator.GetBool("Kicked"));
        // Consuming reports the trigger and clears it in one step, which is why the next check
        // finds it unset.
        Assert.True(animator.ConsumeTrigger("Jubilate"));
        Assert.False(animator.IsTriggerSet("Jubilate"));
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void AnUndeclaredParameterIsRefusedWithAWarning()
    {
        var driver = new EngineDriver();
        var animator = new SceneObject("Model", driver.Engine).AddComponent<Animator>();
        animator.Controller = Runner;

        animator.SetBool("Flying", true);
        // MoveSpeed is declared, but as a float, so a bool write to it is refused just like an
        // unknown name.
        animator.SetBool("MoveSpeed", true);

        Assert.False(animator.GetBool("Flying"));
        Assert.False(animator.GetBool("MoveSpeed"));
        // One warning for each refused write. The two reads above come before this count, so they
        // must not log warnings of their own.
        Assert.Equal(2, driver.LogSink.Lines.Count(l => l.Level == Quillon.Engine.Core.LogLevel.Warning));
    }

    [Fact]
    public void SwappingTheControllerResetsToItsDefaultsAndSwitchingOffStopsPosing()
    {
        var driver = new EngineDriver();
        var animator = new SceneObject("Model", driver.Engine).AddComponent<Animator>();
        animator.Controller = Runner;
        animator.SetFloat("MoveSpeed", 3f);
        animator.SetBool("HasBall", true);

        animator.Controller = Basketball;
        // Neither the 3 written earlier nor a plain zero: the value comes from the new
        // controller's default.
        Assert.Equal(0.5f, animator.GetFloat("MoveSpeed"));
        Assert.False(animator.HasParameter("HasBall"));

        animator.Enabled = false;
        // A disabled animator stops playing but still stores what is written to it.
        animator.SetFloat("MoveSpeed", 1f);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.GetFloat("MoveSpeed"));
    }
}
