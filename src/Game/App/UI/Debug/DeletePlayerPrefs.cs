using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Debug;

/// <summary>Wipes all local storage in one click: a tool of the debug panel only, which exists only in a debug run.</summary>
public class DeletePlayerPrefs : Component
{
    public void OnClick()
    {
        ClickSound.Play();
        GameHost.Storage.DeleteAll();
    }
}
