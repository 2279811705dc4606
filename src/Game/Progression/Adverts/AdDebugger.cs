using Quillon.Engine.Objects;

namespace Quillon.Game.Progression;

/// <summary>A button of the debug panel that opens the advert client's own debugger.</summary>
public sealed class AdDebugger : Component
{
    public void ShowMediationDebugger()
    {
        Log.Info("AdDebugger.ShowMediationDebugger()");
        AdMediation.Instance.appLovinManager?.ShowMediationDebugger();
    }
}
