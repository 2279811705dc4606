using Quillon.Engine.Objects;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// The debug panel's gold: the backend's operator seam (a debug run opens it) grants the signed-in player the
/// inventory item "gold500", and the game downloads its inventory as after a login, which queues and reveals it.
/// </summary>
public sealed class DebugOperatorGold : Component
{
    public const string ItemId = "gold500";

    public void OnClick()
    {
        var services = BackendServices.Current;
        string player = PlayFabManager.Instance?.PlayFabID ?? string.Empty;
        if (services?.World?.Operator is not { } seam || player is "" or PlayFabManager.PlaceholderId)
        {
            Log.Warning("DebugOperatorGold: gold needs a signed-in player and the in-process backend of a debug run");
            return;
        }

        var granted = seam.GrantItems(player, ItemId);
        if (granted.Error is { } error)
        {
            Log.Error("DebugOperatorGold: " + error);
            return;
        }

        Log.Info("DebugOperatorGold: granted " + ItemId);
        PlayFabManager.instance?.DownloadAndConsumeInventory();
    }
}
