using System.Collections;
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The component of the transit scene "SceneLoader": every scene change goes through it. A caller sets
/// <see cref="SceneName"/> (or leaves it for the menus) and loads the transit scene, which waits longer on a
/// device with little memory, so the scene it leaves is gone before the next one builds, then loads the target.
/// The first transit of a run opens "LoadApp" at the start-up frame rate; a transit after <see cref="QuitApp"/>
/// saves the record with an immediate upload and ends the run 1.5 s later.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string TransitScene = "SceneLoader";

    public const string defaultSceneName = "MainUI";

    public const string LayoutName = "scene-loader";

    /// <summary>The first transit waits this much longer: the start-up scene is the heaviest to build.</summary>
    public const float FirstScenePauseSeconds = 2f;

    /// <summary>How long the quitting transit leaves the upload before the run ends.</summary>
    public const float QuitDelaySeconds = 1.5f;

    /// <summary>The target of the next transit; back to <see cref="defaultSceneName"/> after every transit.</summary>
    public static ref string SceneName => ref SceneNameRun.Value;
    private static readonly RunLocal<string> SceneNameRun = new(() => defaultSceneName);

    /// <summary>True until the run's first transit has chosen its target.</summary>
    public static ref bool FirstScene => ref FirstSceneRun.Value;
    private static readonly RunLocal<bool> FirstSceneRun = new(true);

    /// <summary>The next transit ends the run; never cleared, as the run ends.</summary>
    public static ref bool QuittingApp => ref QuittingAppRun.Value;
    private static readonly RunLocal<bool> QuittingAppRun = new();

    public static void LoadSceneLoader() => GameHost.Engine.Scenes.LoadScene(TransitScene);

    /// <summary>Ends the run through the transit scene, which saves the record first.</summary>
    public static void QuitApp()
    {
        QuittingApp = true;
        LoadSceneLoader();
    }

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(TransitScene, Build);
    }

    /// <summary>A new run's first transit opens the start-up scene again.</summary>
    public static void ResetForNewRun()
    {
        SceneName = defaultSceneName;
        FirstScene = true;
        QuittingApp = false;
    }

    /// <summary>The wait before a target loads on a device with this much memory in MB (0 when unknown, so the longest).</summary>
    public static float PauseSecondsFor(int memoryMegabytes) => memoryMegabytes switch
    {
        < 1500 => 3f,
        < 3000 => 2f,
        _ => 0f,
    };

    /// <summary>Loads <see cref="SceneName"/> in the background, puts the target back to the menus at once, and waits until the load is done.</summary>
    public IEnumerator LoadYourAsyncScene()
    {
        var operation = Engine.Scenes.LoadSceneInBackground(SceneName);
        SceneName = defaultSceneName;
        while (!operation.IsDone)
        {
            yield return null;
        }
    }

    protected override void OnStart()
    {
        if (QuittingApp)
        {
            PlayerJSON.Instance.SaveToPlayerPrefs(true, true, false);
            StartRoutine(QuitAfter(QuitDelaySeconds));
            return;
        }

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

    // Real seconds: the quit must come even if something left the game's time stopped.
    private IEnumerator QuitAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        Engine.Quit();
    }

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        new SceneObject(TransitScene, engine).AddComponent<SceneLoader>();
        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();
        var view = GameHost.Layouts.Build(LayoutName, canvas, engine);
        LayoutLibrary.Get<Label>(view, "Title").Text = LoadApp.TITLE_NAME.ToUpperInvariant();
        var tip = LayoutLibrary.Node(view, "Tip/Text");
        tip.AddComponent<HintDisplayer>();
        LayoutLibrary.Node(view, "Tip").SetActive(!QuittingApp);
    }
}
