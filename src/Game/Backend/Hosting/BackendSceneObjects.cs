using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;

namespace Quillon.Game.Backend.Hosting;

/// <summary>The backend's objects of the start-up scene: the backend client, the remote-configuration readers and the app-platform start.</summary>
public static class BackendSceneObjects
{
    public const string PlayFabManagerName = "PlayFabManager";
    public const string RemoteConfigName = "RemoteConfig";
    public const string CrashlyticsInitName = "CrashlyticsInit";

    /// <summary>Adds them to the scene being built ("LoadApp"); the first two keep across scene loads.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        new SceneObject(PlayFabManagerName, scene.Engine).AddComponent<PlayFabManager>();

        var remote = new SceneObject(RemoteConfigName, scene.Engine);
        remote.AddComponent<RemoteConfig>();
        remote.AddComponent<RemoteConfigSoccer>();

        new SceneObject(CrashlyticsInitName, scene.Engine).AddComponent<CrashlyticsInit>();
    }
}
