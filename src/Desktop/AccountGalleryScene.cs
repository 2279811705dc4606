using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Desktop;

/// <summary>
/// The account screens in the states a player meets them ("--scene Accounts.Login", "Accounts.Create",
/// "Accounts.Email", "Accounts.Restore"): the menus open on the login page, on the create form with its
/// fields typed in, on a recovery account's view, or on the restore modal after a real e-mail login to an
/// account made for it in the data folder's backend. For looking at them, and for the screenshot tests.
/// </summary>
public static class AccountGalleryScene
{
    public const string Prefix = "Accounts.";

    public static readonly IReadOnlyList<string> Views = ["Login", "Create", "Email", "Restore"];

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

                var holder = new SceneObject(nameof(AccountGalleryScene), scene.Engine);
                holder.SurviveSceneLoads();
                holder.AddComponent<AccountGalleryDriver>().view = view;
            });
        }
    }
}
