namespace Quillon.Game.App.Startup;

/// <summary>Scene changes go through the transit scene "SceneLoader", which loads <see cref="SceneName"/>.</summary>
public static class SceneLoader
{
    public const string TransitScene = "SceneLoader";

    public static string SceneName = "MainUI";

    /// <summary>Loads a scene by name through the engine.</summary>
    public static Action<string> LoadScene { get; set; } = _ => { };

    public static void LoadSceneLoader() => LoadScene(TransitScene);
}
