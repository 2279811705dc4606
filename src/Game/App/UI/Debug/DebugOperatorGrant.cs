using Quillon.Engine.Objects;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// A debug panel button that has the backend's operator seam (a debug run opens it) grant the signed-in player one
/// inventory item ("gold500"), after which the game downloads its inventory as after a login, which
/// queues and reveals what the item gives.
/// </summary>
public sealed class DebugOperatorGrant : Component
{
    public const string GoldItem = "gold500";

    public string itemId = GoldItem;

    public void OnClick()
    {
        var services = BackendServices.Current;
        string player = PlayFabManager.Instance?.PlayFabID ?? string.Empty;
        if (services?.World?.Operator is not { } seam || player is "" or PlayFabManager.PlaceholderId)
        {
            Log.Warning("DebugOperatorGrant: an item needs a signed-in player and the in-process backend of a debug run");
            return;
        }

        var granted = seam.GrantItems(player, itemId);
        if (granted.Error is { } error)
        {
            Log.Error("DebugOperatorGrant: " + error);
            return;
        }

        Log.Info("DebugOperatorGrant: granted " + itemId);
        PlayFabManager.instance?.DownloadAndConsumeInventory();
    }
}
