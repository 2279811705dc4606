using Quillon.Engine.Objects;

namespace Quillon.Game.Backend;

/// <summary>Collects whatever the backend granted into pending rewards.</summary>
public class InventoryButton : Component
{
    public void OnClick() => PlayFabManager.instance?.DownloadAndConsumeInventory();
}
