using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Desktop;

/// <summary>
/// The trophy road, the season end and the bag odds on a seeded record ("--scene Progression.TrophyRoad",
/// "Progression.SeasonComplete", "Progression.BagOdds"), and the home screen's progression boxes on the same record
/// ("Progression.RoadHome"): a player part-way along the road with a step to claim, a finished season with a rank
/// and legacy trophies, and a season that ends in a few days. For looking at them, and for the screenshot tests.
/// </summary>
public static class ProgressionRoadGalleryScene
{
    public const string Prefix = "Progression.";

    public static readonly IReadOnlyList<string> Views = ["TrophyRoad", "SeasonComplete", "BagOdds", "RoadHome"];

    public static void Register(GameEngine engine)
    {
        foreach (var view in Views)
        {
            engine.Scenes.Register(Prefix + view, scene =>
            {
                // The backend client the menus talk to, as the start-up scene makes it.
                if (Quillon.Game.Backend.PlayFabManager.instance is not { IsAlive: true })
                {
                    BackendSceneObjects.AddTo(scene);
                }

                var holder = new SceneObject(nameof(ProgressionRoadGalleryScene), scene.Engine);
                holder.SurviveSceneLoads();
                holder.AddComponent<ProgressionRoadGalleryDriver>().view = view;
            });
        }
    }
}
