using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Game.Backend.Clubs;

namespace Quillon.Game.Backend.Hosting;

/// <summary>The backend's objects of the start-up scene: the backend client, the clubs client, the remote-configuration readers and the app-platform start.</summary>
public static class BackendSceneObjects
{
    public const string PlayFabManagerName = "PlayFabManager";
    public const string RemoteConfigName = "RemoteConfig";
    public const string CrashlyticsInitName = "CrashlyticsInit";

    /// <summary>Adds them to the scene being built ("LoadApp"); the backend, clubs and remote-configuration objects keep across scene loads.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        new SceneObject(PlayFabManagerName, scene.Engine).AddComponent<PlayFabManager>();
        Clan.AddTo(scene);

        var remote = new SceneObject(RemoteConfigName, scene.Engine);
        remote.AddComponent<RemoteConfig>();
        remote.AddComponent<RemoteConfigSoccer>();

        new SceneObject(CrashlyticsInitName, scene.Engine).AddComponent<CrashlyticsInit>();
    }
}
