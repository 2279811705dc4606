namespace Quillon.Game.App.Startup;

/// <summary>Scene changes go through the transit scene "SceneLoader", which loads <see cref="SceneName"/>.</summary>
public static class SceneLoader
{
    public const string TransitScene = "SceneLoader";

    public static string SceneName = "MainUI";

    public static void LoadSceneLoader() => GameHost.Engine.Scenes.LoadScene(TransitScene);
}
