using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Desktop;

/// <summary>
/// What the menu galleries share: one scene per view that starts the backend client as the start-up scene would and
/// leaves a driver across the load of "MainUI", and the gallery player who has come through the first screens.
/// </summary>
public static class MenuGallery
{
    public static void RegisterViews(GameEngine engine, string prefix, IEnumerable<string> views, string holderName, Action<SceneObject, string> addDriver)
    {
        foreach (var view in views)
        {
            engine.Scenes.Register(prefix + view, scene =>
            {
                if (PlayFabManager.instance is not { IsAlive: true })
                {
                    BackendSceneObjects.AddTo(scene);
                }

                var holder = new SceneObject(holderName, scene.Engine);
                holder.SurviveSceneLoads();
                addDriver(holder, view);
            });
        }
    }

    /// <summary>The gallery's player, past the terms, the name and the tutorial, with a few wins; answers the record.</summary>
    public static PlayerJSON SeedPlayer()
    {
        AnalyticsManager.Instance.Initialize();
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 7;
        return player;
    }

    /// <summary>Leaves the start-up road and opens the menus.</summary>
    public static void OpenMenus(GameEngine engine)
    {
        SceneLoader.FirstScene = false;
        engine.Scenes.LoadScene(MainUiManager.SceneName);
    }
}
