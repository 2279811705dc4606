using System.Collections;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The component of the transit scene "SceneLoader": every scene change goes through it. A caller sets
/// <see cref="SceneName"/> (or leaves it for the menus) and loads the transit scene, which waits longer on a
/// device with little memory, so the scene it leaves is gone before the next one builds, then loads the target.
/// The first transit of a run opens "LoadApp" at the start-up frame rate.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string TransitScene = "SceneLoader";

    public const string defaultSceneName = "MainUI";

    /// <summary>The target of the next transit; back to <see cref="defaultSceneName"/> after every transit.</summary>
    public static string SceneName = defaultSceneName;

    /// <summary>True until the run's first transit has chosen its target.</summary>
    public static bool FirstScene = true;

    /// <summary>The first transit waits this much longer: the start-up scene is the heaviest to build.</summary>
    public const float FirstScenePauseSeconds = 2f;

    public static void LoadSceneLoader() => GameHost.Engine.Scenes.LoadScene(TransitScene);

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(TransitScene, scene => new SceneObject(TransitScene, scene.Engine).AddComponent<SceneLoader>());
    }

    /// <summary>A new run's first transit opens the start-up scene again.</summary>
    public static void ResetForNewRun()
    {
        SceneName = defaultSceneName;
        FirstScene = true;
    }

    /// <summary>The wait before a target loads on a device with this much memory in MB (0 when unknown, so the longest).</summary>
    public static float PauseSecondsFor(int memoryMegabytes) => memoryMegabytes switch
    {
        < 1500 => 3f,
        < 3000 => 2f,
        _ => 0f,
    };

    protected override void OnStart()
    {
        float pause = PauseSecondsFor(VxUtils.GetMemorySize());
        if (FirstScene)
        {
            Time.TargetFrameRate = LoadApp.FPS_LOADAPP;
            FirstScene = false;
            SceneName = LoadApp.SceneName;
            pause += FirstScenePauseSeconds;
        }

        if (string.IsNullOrEmpty(SceneName))
        {
            SceneName = defaultSceneName;
        }

        StartRoutine(LoadAfter(pause, SceneName));
    }

    private IEnumerator LoadAfter(float pause, string target)
    {
        yield return new WaitSeconds(pause);
        Engine.Scenes.LoadScene(target);
        SceneName = defaultSceneName;
    }
}
