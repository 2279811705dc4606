using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The game's part of the engine's quit, whichever road leads there (the menus, closing the window, a signal):
/// the player record is saved as the menus' quit saves it, and the services' waiting answers are delivered, before
/// the engine flushes local storage and the program closes the services.
/// </summary>
public sealed class OrderlyQuit : Component
{
    public const string ObjectName = "OrderlyQuit";

    /// <summary>Adds the quit keeper to the engine, kept across scene loads.</summary>
    public static void AddTo(Quillon.Engine.GameEngine engine)
    {
        var holder = new SceneObject(ObjectName, engine);
        holder.SurviveSceneLoads();
        holder.AddComponent<OrderlyQuit>();
    }

    protected override void OnApplicationQuit()
    {
        // A run that never read the record has nothing newer than what is stored.
        if (PlayerJSON.IsLoaded)
        {
            PlayerJSON.Instance.SaveToPlayerPrefs(true, true, false);
        }

        BackendServices.Current?.Pump();
    }
}
