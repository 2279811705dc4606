using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Tournaments.UI;

namespace Quillon.Desktop;

/// <summary>
/// The tournament screens on the data folder's in-process world, seeded from the authored tournaments
/// ("--scene Tournaments.List"): a named player logs in and the scene "Tournaments" opens on its list, as the
/// menus' tournament button opens it. For looking at them, and for the screenshot tests.
/// </summary>
public static class TournamentsGalleryScene
{
    public const string Prefix = "Tournaments.";

    public static readonly IReadOnlyList<string> Views = ["List", "Hub"];

    public static void Register(GameEngine engine)
    {
        foreach (var view in Views)
        {
            engine.Scenes.Register(Prefix + view, scene =>
            {
                if (PlayFabManager.instance is not { IsAlive: true })
                {
                    BackendSceneObjects.AddTo(scene);
                }

                var opener = new SceneObject(nameof(TournamentsGalleryScene), scene.Engine).AddComponent<Opener>();
                // The hub opens on the first seeded tournament, as the session reopens the one played last.
                opener.tournamentId = view == "Hub" ? 1 : 0;
            });
        }
    }

    private sealed class Opener : Component
    {
        public long tournamentId;

        protected override void OnStart()
        {
            AnalyticsManager.Instance.Initialize();
            var player = PlayerJSON.Instance;
            player.username = "Quinn Hoops";
            player.completedTutorial = true;
            player.acceptedTosAndPp = true;
            player.totalWins = 7;
            SceneLoader.FirstScene = false;
            SceneChanger.prevScene = Quillon.Game.App.UI.MainUiManager.SceneName;
            // The start-up's own login; the scene's session keeper waits for it.
            PlayFabManager.instance?.LoginWithMethod();
            if (tournamentId > 0)
            {
                Quillon.Game.Tournaments.BackboneIntegration.RecentPlayedTournament = tournamentId;
            }

            Engine.Scenes.LoadScene(TournamentsScene.SceneName);
        }
    }
}
