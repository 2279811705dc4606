using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Desktop;

/// <summary>
/// What a gallery scene of the menus does: it seeds the record of a player who has played, opens "MainUI" with the
/// backend client the start-up would have made, and once the menus run puts them in the view's state, once.
/// </summary>
public abstract class MenusGalleryDriver : Component
{
    private bool _done;

    /// <summary>Registers a scene that opens the menus through a driver of this kind, set up by <paramref name="configure"/>.</summary>
    public static void Register<T>(GameEngine engine, string name, Action<T>? configure = null) where T : MenusGalleryDriver, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(name, scene =>
        {
            if (PlayFabManager.instance is not { IsAlive: true })
            {
                BackendSceneObjects.AddTo(scene);
            }

            var holder = new SceneObject(typeof(T).Name, scene.Engine);
            holder.SurviveSceneLoads();
            configure?.Invoke(holder.AddComponent<T>());
        });
    }

    /// <summary>The view's own record, on top of a named player past the tutorial.</summary>
    protected abstract void Seed(PlayerJSON player);

    /// <summary>Puts the running menus in the view's state.</summary>
    protected abstract void Show(MainUiManager menus);

    protected override void OnStart()
    {
        AnalyticsManager.Instance.Initialize();
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        Seed(player);
        SceneLoader.FirstScene = false;
        Engine.Scenes.LoadScene(MainUiManager.SceneName);
    }

    protected override void OnUpdate()
    {
        if (_done || MainUiManager.Live is not { } menus || !menus.IsActiveAndEnabled)
        {
            return;
        }

        _done = true;
        Show(menus);
    }
}
