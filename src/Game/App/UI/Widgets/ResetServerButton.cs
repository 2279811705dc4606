using Quillon.Engine.Objects;
using Quillon.Game.Backend;
using Quillon.Services.Realtime;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>Reconnects the realtime service to the best region ("none"); nothing changes when it is already there.</summary>
public class ResetServerButton : Component
{
    public void OnClick() => Darevev.Services.Realtime?.Connect(PlayFabManager.Instance?.PlayFabID, RealtimeRegions.None);
}
